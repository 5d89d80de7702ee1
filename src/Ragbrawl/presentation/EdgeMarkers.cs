using System.Numerics;
using Ragbrawl.Platform;

/// <summary>
/// A disc in the fighter's shirt colour at the screen's edge for each living fighter of <see cref="Fighters"/> whose
/// head is out of the main camera's view, on the side where it is, with a dot pointing its way. Shown only while the
/// match is live, in either camera mode.
/// </summary>
public sealed class EdgeMarkers : Behaviour
{
    /// <summary>The fighters to point at (the enemies), and one marker each, in the same order.</summary>
    public List<Player> Fighters = new();
    public List<Transform> Markers = new();

    /// <summary>The dot on each marker that points towards its fighter.</summary>
    public List<Transform> Pointers = new();

    /// <summary>Share of the screen's height between a marker's centre and the screen's edge.</summary>
    public float Inset = 0.05f;

    /// <summary>Share of the screen's height from a marker's centre to its pointer.</summary>
    public float PointerReach = 0.028f;

    protected override void Update()
    {
        var gm = Gamemanager.ea;
        bool live = gm != null && gm.Scene == Scene && gm.IsPlay && !gm.WinPanel.ActiveSelf && !gm.FailPanel.ActiveSelf;
        var camera = live ? Camera.Main(Scene) : null;
        var screen = Scene.Engine.Screen;
        for (int i = 0; i < Markers.Count && i < Fighters.Count; i++)
        {
            var p = Fighters[i];
            Vector2 at = default, towards = default;
            bool show = camera != null && Alive(p) && Place(camera.WorldToScreenPoint(p.Head.Transform.Position, screen), screen, out at, out towards);
            var marker = Markers[i];
            if (marker.GameObject.ActiveSelf != show) marker.GameObject.SetActive(show);
            if (!show) continue;
            marker.Position = new Vector3(at, 0f);
            if (i < Pointers.Count) Pointers[i].Position = new Vector3(at + towards * (PointerReach * screen.Height), 0f);
        }
    }

    private static bool Alive(Player p) => !p.IsDestroyed && p.Life && p.GameObject.ActiveInHierarchy && p.Head != null;

    /// <summary>
    /// Where on the edge a marker for a point projected at <paramref name="projected"/> goes, and the unit direction
    /// towards the point; false when the point is in view. A point behind the camera points the opposite way.
    /// </summary>
    public bool Place(Vector3 projected, ScreenSize screen, out Vector2 at, out Vector2 towards)
    {
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        var p = new Vector2(projected.X, projected.Y);
        bool behind = projected.Z <= 0f;
        at = towards = default;
        if (!behind && p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height) return false;
        var d = behind ? centre - p : p - centre;
        // Straight behind the camera a point has no side: it is below the picture, where the camera looks away from.
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, -1f);
        towards = Vector2.Normalize(d);
        float inset = Inset * screen.Height;
        float halfW = MathF.Max(1f, centre.X - inset), halfH = MathF.Max(1f, centre.Y - inset);
        float scale = MathF.Min(halfW / MathF.Max(MathF.Abs(towards.X), 1e-6f), halfH / MathF.Max(MathF.Abs(towards.Y), 1e-6f));
        at = centre + towards * scale;
        return true;
    }
}
