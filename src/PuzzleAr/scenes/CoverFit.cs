using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>Crops the texture of a texture image so that it covers the image's rectangle without stretching.</summary>
public sealed class CoverFit : Component
{
    public RawImage image = null!;

    // What the crop was worked out for: done again only when the rectangle or the picture's shape changes.
    private (Vector2 Size, int Width, int Height) fitted;

    protected override void LateUpdate()
    {
        var size = image.RectTransform.Size;
        if (image.Texture is not { Width: > 0, Height: > 0 } texture || size.X <= 0 || size.Y <= 0) return;
        if (fitted == (size, texture.Width, texture.Height)) return;
        fitted = (size, texture.Width, texture.Height);
        var shown = size.X / size.Y;
        var picture = (float)texture.Width / texture.Height;
        image.UvRect = shown > picture
            ? new Rect(0, (1 - picture / shown) / 2, 1, picture / shown)
            : new Rect((1 - shown / picture) / 2, 0, shown / picture, 1);
    }
}
