using System.Numerics;
using Engine.Ar;
using Engine.Drawing;
using Engine.Media;
using Engine.Physics;
using Engine.Ui;

namespace PuzzleAr.Scanning;

/// <summary>
/// Draws a hot-spot's icon (its <see cref="ScanTarget.iconSprite"/>) on a round badge at the middle of
/// its outline, always facing the viewer; the aimed hot-spot's badge is larger and in the accent
/// colour. Nothing is drawn while a video shows.
/// </summary>
public sealed class HotspotIcon : WorldGraphic
{
    public float Size { get; set; } = 40;

    public float AimedSize { get; set; } = 56;

    public Color BadgeColor { get; set; } = Color.White;

    public Color AimedBadgeColor { get; set; } = Color.Hex("#FFC53D");

    /// <summary>The round shape behind the icon.</summary>
    public Sprite? Badge { get; set; }

    public override void Paint(DrawList list, ArCamera camera)
    {
        var target = GetComponent<ScanTarget>();
        var controller = GetComponentInParent<ImageTargetMainLoad>();
        if (target?.polygonCollider2d is not { Points.Length: > 0 } outline || controller is { VideoShown: true }) return;
        if (!camera.WorldToScreen(Vector3.Transform(new Vector3(Middle(outline.Points), 0), Node.WorldMatrix), out var at)) return;
        var aimed = controller?.CurrentTarget == target && controller.HoldProgress > 0;
        var size = aimed ? AimedSize : Size;
        if (Badge != null) Quad(list, Badge, at, size, aimed ? AimedBadgeColor : BadgeColor);
        if (target.iconSprite is { Sprite: { } icon } renderer) Quad(list, icon, at, size * 0.6f, renderer.Color);
    }

    private static Vector2 Middle(Vector2[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min + max) / 2;
    }

    private static void Quad(DrawList list, Sprite sprite, Vector2 centre, float size, Color tint)
    {
        var half = new Vector2(size / 2);
        var texture = sprite.Texture;
        // Sprite rectangles count rows from the bottom; texture coordinates from the top.
        var uvTopLeft = new Vector2(sprite.Rect.X / texture.Width, 1 - (sprite.Rect.Y + sprite.Rect.Height) / texture.Height);
        var uvBottomRight = new Vector2((sprite.Rect.X + sprite.Rect.Width) / texture.Width, 1 - sprite.Rect.Y / texture.Height);
        list.Add(texture, centre - half, centre + new Vector2(half.X, -half.Y), centre + half, centre + new Vector2(-half.X, half.Y), uvTopLeft, uvBottomRight, tint);
    }
}
