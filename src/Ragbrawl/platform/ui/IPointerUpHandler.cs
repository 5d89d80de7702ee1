namespace Ragbrawl.Platform;

/// <summary>Behaviours on a UI element that want the pointer being released after going down on it.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
