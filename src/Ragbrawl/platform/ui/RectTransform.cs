using System.Numerics;

namespace Ragbrawl.Platform;

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors and pivot in 0–1 of the parent, size and position in
/// the parent's units (reference pixels under a canvas).
/// <para>
/// The element's <see cref="Transform"/> stays the one source of its position: <see cref="AnchoredPosition"/> is the
/// transform's local x, y measured from the anchor point (the point of the parent's rectangle at the anchors,
/// blended by the pivot), and setting it moves the transform. Code may therefore write the transform directly —
/// a health bar's world <see cref="Transform.Position"/> is its screen point in pixels — or tween it; layout never
/// overwrites such writes. When the parent's rectangle changes (the window is resized), the UI's layout pass moves
/// the element by as much as its anchor point moved, which keeps its anchored position, as a phone UI does.
/// </para>
/// <para>The element's own rectangle, around its pivot, is the parent's size × (AnchorMax − AnchorMin) + <see cref="SizeDelta"/>.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private bool anchored;
    private Vector2 appliedAnchor;
    private Transform? appliedParent;

    /// <summary>
    /// The world point that game code places this element over each frame (a health bar's point above its fighter).
    /// The game places it from the point's pose after the last physics step; the drawing moves the element, and what
    /// is under it, by as much as that point is drawn away from there (see <see cref="RenderRegistry.PrepareDraw"/>),
    /// so the element stays on its fighter. Layout, pointer hits and the game never see the shift.
    /// </summary>
    public Transform? DrawAnchor { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => KeepingPosition(() => anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => KeepingPosition(() => anchorMax = value);
    }

    /// <summary>The point of the element's rectangle that sits at its position (0.5, 0.5: the centre).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => KeepingPosition(() => pivot = value);
    }

    /// <summary>The size beyond the anchors' span; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The pivot's position measured from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureAnchored();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - appliedAnchor;
        }
        set
        {
            Reanchor();
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(appliedAnchor + value, p.Z);
        }
    }

    /// <summary>The element's actual size in its parent's units.</summary>
    public Vector2 Size
    {
        get => ParentRect().Size * (anchorMax - anchorMin) + sizeDelta;
        set => sizeDelta = value - ParentRect().Size * (anchorMax - anchorMin);
    }

    /// <summary>The element's rectangle in its own local space: the pivot at the origin.</summary>
    public UiRect Rect => RectFor(ParentRect().Size);

    /// <summary>Anchors, pivot, size and position in one go (a scene builder's shorthand).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2f * inset), Vector2.Zero);

    /// <summary>A fixed-size element whose anchors and pivot are both at <paramref name="anchor"/> of the parent (0,0 bottom left; 1,1 top right).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition) =>
        Set(anchor, anchor, anchor, size, anchoredPosition);

    internal UiRect RectFor(Vector2 parentSize)
    {
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        return new UiRect(-pivot * size, size);
    }

    internal Vector2 AnchorPointIn(UiRect parentRect) =>
        parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    /// <summary>
    /// The layout pass: follows a change of the parent's rectangle so that the anchored position stays, but takes a
    /// new parent (or a first layout) as it finds it, keeping where code put the element.
    /// </summary>
    internal void Reconcile(UiRect parentRect)
    {
        var anchor = AnchorPointIn(parentRect);
        var parent = Transform.Parent;
        if (anchored && parent == appliedParent)
        {
            if (anchor != appliedAnchor)
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(p.X + anchor.X - appliedAnchor.X, p.Y + anchor.Y - appliedAnchor.Y, p.Z);
            }
        }
        appliedAnchor = anchor;
        appliedParent = parent;
        anchored = true;
    }

    private void EnsureAnchored()
    {
        if (!anchored || Transform.Parent != appliedParent) Reanchor();
    }

    private void Reanchor()
    {
        appliedAnchor = AnchorPointIn(ParentRect());
        appliedParent = Transform.Parent;
        anchored = true;
    }

    private void KeepingPosition(Action change)
    {
        var position = AnchoredPosition;
        change();
        AnchoredPosition = position;
    }

    /// <summary>The parent's rectangle in the parent's local space.</summary>
    internal UiRect ParentRect() => UiLayout.LocalRectOf(Transform.Parent);

    protected override void OnCloned(Component original)
    {
        // A copy may land under another parent: it is anchored afresh where it is put.
        anchored = false;
        appliedParent = null;
    }
}
