using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// The root of a screen-space UI that scales with the window from a reference resolution. A canvas at the top of
/// its tree places its own transform at the centre of the screen and scales it by <see cref="ScaleFactor"/>, so its
/// children's local positions are in reference pixels and their world positions are screen pixels (origin bottom
/// left, y up). Canvases draw in <see cref="SortOrder"/> order, higher on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float ReferenceWidth { get; set; } = 1920f;
    public float ReferenceHeight { get; set; } = 1080f;
    public int SortOrder { get; set; }

    /// <summary>0 scales with the width, 1 with the height, between them a blend (in log space): 0.5 suits landscape and portrait.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Scale so that the whole reference rectangle fits inside the screen (the smaller of the two ratios) instead of
    /// blending them: a layout made for the reference size is then never cut off, in a narrow or a wide window alike.
    /// </summary>
    public bool FitInside { get; set; }

    /// <summary>Screen pixels per reference pixel for the engine's screen.</summary>
    public float ScaleFactor => ScaleFor(Scene.Engine.Screen);

    /// <summary>The canvas's size in reference pixels: the screen divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = Scene.Engine.Screen;
            float s = ScaleFor(screen);
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    /// <summary>The canvas's rectangle in its own local space (centred on its transform).</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            return new UiRect(-size * 0.5f, size);
        }
    }

    public float ScaleFor(ScreenSize screen)
    {
        float w = MathF.Max(1f, screen.Width), h = MathF.Max(1f, screen.Height);
        float sw = w / MathF.Max(1f, ReferenceWidth), sh = h / MathF.Max(1f, ReferenceHeight);
        if (FitInside) return MathF.Min(sw, sh);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(sw) * (1f - m) + MathF.Log2(sh) * m);
    }

    /// <summary>True for a canvas with no canvas above it: it owns the screen mapping.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Puts a root canvas's transform over the screen.</summary>
    internal void Fit(ScreenSize screen)
    {
        float s = ScaleFor(screen);
        var t = Transform;
        var pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalScale != scale) t.LocalScale = scale;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        }
        else
        {
            if (t.Position != pos) t.Position = pos;
            var lossy = t.LossyScale;
            if (lossy != scale && lossy.X != 0 && lossy.Y != 0 && lossy.Z != 0) t.LocalScale = t.LocalScale * scale / lossy;
        }
    }

    protected override void OnEnable()
    {
        Scene.Render.Add(this);
        if (IsRoot) Fit(Scene.Engine.Screen);
    }

    protected override void OnDisable() => Scene.Render.Remove(this);
}
