using System.Numerics;
using System.Runtime.InteropServices;

namespace Ragbrawl.Platform;

/// <summary>
/// The scene's UI: the layout pass over the enabled canvases, the draw list it leaves (<see cref="Nodes"/>), and
/// pointer dispatch. Each frame the engine calls <see cref="DispatchPointer"/> after the physics steps: the pointer is
/// hit-tested against the raycast targets, top-most first, and pointer-down, drag and pointer-up go to the behaviours
/// of the nearest object at or above the element hit that handles them. Drag and pointer-up go to the handlers found
/// when the pointer went down, wherever the pointer is by then; a button clicks when released over the button it
/// went down on.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<UiNode> nodes = new(64);
    private Canvas[] sorted = new Canvas[4];
    private GameObject? downTarget;
    private GameObject? dragTarget;
    private GameObject? upTarget;

    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>The elements to draw, in order, from the last layout pass.</summary>
    public IReadOnlyList<UiNode> Nodes => nodes;

    internal ReadOnlySpan<UiNode> NodeSpan => CollectionsMarshal.AsSpan(nodes);

    /// <summary>The button under the pointer (whether or not it is held), or null.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the held pointer went down on, or null.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The element the held pointer went down on, or null.</summary>
    public GameObject? PressedObject { get; private set; }

    /// <summary>Fits the root canvases to the screen, follows rectangle changes, and rebuilds <see cref="Nodes"/>.</summary>
    public void Layout()
    {
        nodes.Clear();
        var screen = scene.Engine.Screen;
        var canvases = scene.Render.Canvases;
        int n = 0;
        if (sorted.Length < canvases.Count) sorted = new Canvas[canvases.Count * 2];
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot) continue;
            // Insertion sort keeps enable order among equal sort orders.
            int j = n++;
            while (j > 0 && sorted[j - 1].SortOrder > c.SortOrder)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var c = sorted[i];
            sorted[i] = null!;
            c.Fit(screen);
            Walk(c.Transform, c.LocalRect, Vector2.Zero);
        }
    }

    /// <summary>The top-most element under a screen point that takes pointer events, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            bool target = (node.Image != null && node.Image.RaycastTarget) || (node.Label != null && node.Label.RaycastTarget);
            if (target && node.ScreenRect.Contains(screenPoint) && !node.Transform.GameObject.IsDestroyed)
                return node.Transform.GameObject;
        }
        return null;
    }

    /// <summary>Turns this frame's pointer state into pointer-down, drag and pointer-up events on UI elements.</summary>
    internal void DispatchPointer(InputState input)
    {
        Layout();
        var position = input.PointerPosition;
        var hit = input.PointerPresent ? Raycast(position) : null;
        HoveredButton = hit != null ? ButtonAt(hit) : null;

        if (input.PointerDown)
        {
            PressedObject = hit;
            PressedButton = HoveredButton;
            downTarget = Handler<IPointerDownHandler>(hit);
            dragTarget = Handler<IDragHandler>(hit);
            upTarget = Handler<IPointerUpHandler>(hit);
            Send<IPointerDownHandler>(downTarget, new PointerEvent(position, Vector2.Zero, input.PointerId), static (h, e) => h.OnPointerDown(e));
        }
        else if (input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            Send<IDragHandler>(dragTarget, new PointerEvent(position, input.PointerDelta, input.PointerId), static (h, e) => h.OnDrag(e));
        }

        if (input.PointerUp)
        {
            var up = upTarget;
            var pressedButton = PressedButton;
            // Cleared first, so that a handler that presses again (or reloads) starts from a clean state.
            downTarget = dragTarget = upTarget = null;
            PressedObject = null;
            PressedButton = null;
            Send<IPointerUpHandler>(up, new PointerEvent(position, input.PointerDelta, input.PointerId), static (h, e) => h.OnPointerUp(e));
            if (pressedButton != null && pressedButton == HoveredButton && !pressedButton.IsDestroyed) pressedButton.Click();
        }
    }

    private void Walk(Transform t, UiRect localRect, Vector2 drawOffset)
    {
        AddNode(t, localRect, drawOffset);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            UiRect childRect = default;
            var childOffset = drawOffset;
            if (rt != null)
            {
                rt.Reconcile(localRect);
                childRect = rt.RectFor(localRect.Size);
                if (rt.DrawAnchor != null) childOffset += scene.Render.DrawnScreenShift(rt.DrawAnchor);
            }
            Walk(child, childRect, childOffset);
        }
    }

    private void AddNode(Transform t, UiRect localRect, Vector2 drawOffset)
    {
        var go = t.GameObject;
        var image = go.GetComponent<Image>();
        var label = go.GetComponent<Label>();
        if (image != null && !image.IsActiveAndEnabled) image = null;
        if (label != null && !label.IsActiveAndEnabled) label = null;
        if (image == null && label == null) return;

        var m = t.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(localRect.Min, 0f), m);
        var b = Vector3.Transform(new Vector3(localRect.Max, 0f), m);
        var rect = UiRect.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var lossy = t.LossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));

        Button? tinting = null;
        if (image != null)
        {
            var button = go.GetComponentInParent<Button>();
            if (button != null && button.IsActiveAndEnabled && button.ResolveTarget() == image) tinting = button;
        }
        nodes.Add(new UiNode(t, image, label, rect, scale, tinting, drawOffset));
    }

    private static Button? ButtonAt(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled && b.Interactable) return b;
        }
        return null;
    }

    /// <summary>The nearest object at or above <paramref name="hit"/> with a running behaviour that handles <typeparamref name="T"/>.</summary>
    private static GameObject? Handler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Length; i++)
                if (components[i] is T && components[i] is Behaviour { IsActiveAndEnabled: true }) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Length; i++)
            if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true }) call(handler, e);
    }
}
