using Engine.Core;
using Engine.Ui;

namespace Engine.Media;

/// <summary>A 2D sprite drawn in the scene (not in the UI), tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
