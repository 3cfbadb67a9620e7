using System.Numerics;
using Engine.Ar;
using Engine.Drawing;

namespace Engine.Media;

/// <summary>
/// A quad in its node's local XY plane (centred, x right, y up) that shows a video player's
/// texture: on a marker node it lies in the marker's plane. A world graphic like the others: the AR
/// camera draws it, in perspective, while it is active and enabled.
/// Texture coordinates run as in <see cref="Rendering.DrawQuad"/>: (0, 0) at the top-left corner.
/// </summary>
public sealed class VideoSurface : WorldGraphic
{
    /// <summary>The player whose texture is shown; null takes the player on this node.</summary>
    public VideoPlayer? Player { get; set; }

    public Material Material { get; } = new();

    /// <summary>Width and height of the quad in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector3 TopLeft => new(-Size.X / 2, Size.Y / 2, 0);

    public Vector3 TopRight => new(Size.X / 2, Size.Y / 2, 0);

    public Vector3 BottomRight => new(Size.X / 2, -Size.Y / 2, 0);

    public Vector3 BottomLeft => new(-Size.X / 2, -Size.Y / 2, 0);

    public override void Paint(DrawList list, ArCamera camera)
    {
        if (Material.MainTexture is not { } texture) return;
        ProjectedQuad.Draw(list, camera.View, Node.WorldMatrix * camera.WorldToCamera, TopLeft, TopRight, BottomRight, BottomLeft,
            texture, Material.Color);
    }

    protected internal override void Awake() => Follow();

    // After every Update, so a texture the player made this frame is drawn this frame.
    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        var player = Player ?? GetComponent<VideoPlayer>();
        if (player?.TargetTexture != null) Material.MainTexture = player.TargetTexture;
    }
}
