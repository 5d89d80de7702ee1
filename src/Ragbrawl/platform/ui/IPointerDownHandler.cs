namespace Ragbrawl.Platform;

/// <summary>Behaviours on a UI element that want the pointer going down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
