namespace Ragbrawl.Platform;

/// <summary>Rectangles of UI objects in their own local space.</summary>
internal static class UiLayout
{
    /// <summary>
    /// A root canvas's rectangle is the screen in reference pixels; an element's comes from its
    /// <see cref="RectTransform"/>; any other object is a point at its origin.
    /// </summary>
    public static UiRect LocalRectOf(Transform? t)
    {
        if (t == null) return default;
        var go = t.GameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return canvas.LocalRect;
        var rt = go.GetComponent<RectTransform>();
        return rt != null ? rt.RectFor(LocalRectOf(t.Parent).Size) : default;
    }
}
