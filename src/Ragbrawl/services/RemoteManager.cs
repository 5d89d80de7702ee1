using Ragbrawl.Platform;

namespace Ostra;

/// <summary>Holder for remote configuration; it has no behaviour of its own yet.</summary>
public class RemoteManager : Behaviour
{
}
