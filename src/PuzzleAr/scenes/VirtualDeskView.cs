using Engine.Ar;
using Engine.Core;

namespace PuzzleAr.Scenes;

/// <summary>With several pictures on the virtual camera's desk, starts the camera far enough back to see them all side by side.</summary>
public sealed class VirtualDeskView : Component
{
    /// <summary>Pictures lie one and a quarter picture widths apart.</summary>
    public const double Spacing = 1.25;

    public int pictures;

    protected override void Start()
    {
        if (pictures < 2 || GetComponent<ImageTracker>()?.Source is not VirtualCamera camera) return;
        var start = VirtualCameraPose.Default;
        camera.Pose = start with { TargetX = (pictures - 1) * Spacing / 2, Distance = start.Distance + (pictures - 1) * 0.95 };
    }
}
