namespace Ragbrawl.Platform;

/// <summary>Behaviours on a UI element that want the pointer moving while it is held after going down on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
