/*
 * Shows a praise word by cloning one of four label templates beside the original and raising a
 * Praise event; addText picks the word at random.
 */
using System.Numerics;
using Ragbrawl.Platform;

public partial class Gamemanager
{
    public void addText()
    {
        // The upper bound is exclusive, so draws are 0 to 3 and default handles 3, giving each
        // word one number.
        switch (Random.Range(0, 4))
        {
            case 0: addHeadShot(); break;
            case 1: addNice(); break;
            case 2: addPerfect(); break;
            default: addGoodjob(); break;
        }
    }

    public void addHeadShot()
    {
        Log.Diagnostic("HeadShot!é");
        PopUp(HeadshotText);
    }

    public void addNice() => PopUp(NiceText);

    public void addPerfect() => PopUp(PerfectText);

    public void addGoodjob() => PopUp(GoodjobText);

    // The copy is left alone: the templates carry their own expiry.
    private void PopUp(GameObject template)
    {
        var copy = Instantiate(template, template.Transform.Position, Quaternion.Identity, template.Transform.Parent);
        copy.SetActive(true);
        Scene.Raise(GameEvent.Of(GameEventKind.Praise));
    }
}
