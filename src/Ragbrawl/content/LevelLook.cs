using Ragbrawl.Platform;

namespace Ragbrawl.Content;

/// <summary>
/// The sky and the light of a level: the level object that the match manager shows sets them on the cameras and the
/// sun as it appears, so each arena has its own time of day.
/// </summary>
public sealed class LevelLook : Behaviour
{
    public Rgba Sky = new(0.45f, 0.62f, 0.85f);
    public Rgba Ambient = new(0.42f, 0.42f, 0.48f);
    public float SunIntensity = 1.1f;
    public List<Camera> Cameras = new();
    public Light? Sun;

    protected override void OnEnable()
    {
        foreach (var camera in Cameras) camera.Background = Sky;
        if (Sun == null) return;
        Sun.Ambient = Ambient;
        Sun.Intensity = SunIntensity;
    }
}
