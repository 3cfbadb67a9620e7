using System.Numerics;
using Engine.Ar;
using Engine.Drawing;
using Engine.Media;
using Engine.Physics;
using Engine.Ui;

namespace PuzzleAr.Scanning;

/// <summary>
/// Draws a hot-spot's icon (its <see cref="ScanTarget.iconSprite"/>) on a round badge with a soft
/// rim at the middle of its outline, always facing the viewer. While the aim holds on the hot-spot
/// its outline (a <see cref="WorldOutline"/> on the node) lights up and the badge steps back, so it
/// does not hide the reticle's ring. Nothing is drawn while a video shows.
/// </summary>
public sealed class HotspotIcon : WorldGraphic
{
    private static readonly Color Rim = new(0.17f, 0.16f, 0.2f, 0.3f);

    public float Size { get; set; } = 40;

    public Color BadgeColor { get; set; } = Color.White;

    /// <summary>The badge's opacity while the hot-spot is aimed at.</summary>
    public float AimedOpacity { get; set; } = 0.35f;

    /// <summary>The round shape behind the icon.</summary>
    public Sprite? Badge { get; set; }

    private bool Aimed(out ImageTargetMainLoad? controller)
    {
        controller = GetComponentInParent<ImageTargetMainLoad>();
        return controller != null && controller.CurrentTarget == GetComponent<ScanTarget>() && controller.HoldProgress > 0;
    }

    protected override void LateUpdate()
    {
        if (GetComponent<WorldOutline>() is { } outline) outline.Enabled = Aimed(out _);
    }

    public override void Paint(DrawList list, ArCamera camera)
    {
        var target = GetComponent<ScanTarget>();
        var aimed = Aimed(out var controller);
        if (target?.polygonCollider2d is not { Points.Length: > 0 } outline || controller is { VideoShown: true }) return;
        if (!camera.WorldToScreen(Vector3.Transform(new Vector3(Middle(outline.Points), 0), Node.WorldMatrix), out var at)) return;
        var opacity = aimed ? AimedOpacity : 1;
        if (Badge != null)
        {
            Quad(list, Badge, at, Size + 4, Rim with { A = Rim.A * opacity });
            Quad(list, Badge, at, Size, BadgeColor with { A = BadgeColor.A * opacity });
        }
        if (target.iconSprite is { Sprite: { } icon } renderer) Quad(list, icon, at, Size * 0.6f, renderer.Color with { A = renderer.Color.A * opacity });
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
