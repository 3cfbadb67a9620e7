using System.Numerics;

namespace Engine.Ui;

/// <summary>A soft shadow an image draws beneath itself: colour, offset (canvas units, y up), blur and the corner radius of the shape.</summary>
public readonly record struct ShadowStyle(Color Color, Vector2 Offset, float Blur, float Radius)
{
    /// <summary>The house shadow: black at 12 %, 6 units down, 16 units of blur.</summary>
    public static ShadowStyle Soft(float radius) => new(new Color(0, 0, 0, 0.12f), new Vector2(0, -6), 16, radius);
}
