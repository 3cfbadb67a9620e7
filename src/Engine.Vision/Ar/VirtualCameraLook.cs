namespace Engine.Ar;

/// <summary>
/// How real the virtual camera's pictures look: sensor noise (grey levels, standard deviation),
/// lens blur (Gaussian sigma in pixels), how strongly the light drifts (0 none, 0.3 strong), and the
/// seed that makes a run repeatable.
/// </summary>
public sealed record VirtualCameraLook(double Noise = 2.5, double Blur = 0.6, double LightDrift = 0.12, int Seed = 1)
{
    public static VirtualCameraLook Default { get; } = new();

    /// <summary>A perfectly clean picture (for checks of the geometry alone).</summary>
    public static VirtualCameraLook Clean { get; } = new(0, 0, 0);
}
