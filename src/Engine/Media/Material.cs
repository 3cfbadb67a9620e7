using Engine.Ui;

namespace Engine.Media;

/// <summary>How a 3D surface is drawn: a main colour and an optional texture.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }
}
