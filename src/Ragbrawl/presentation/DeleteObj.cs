using Ragbrawl.Platform;

// Placeholder: the timed self-destroy lands with the presentation work; the praise pop-ups carry it already.
public class DeleteObj : Behaviour
{
    public float timer;
}
