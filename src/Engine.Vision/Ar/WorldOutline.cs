using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Physics;
using Engine.Ui;

namespace Engine.Ar;

/// <summary>
/// A closed line through points of the node's local XY plane, a few screen pixels wide: the edge
/// of a tracked picture, or a hot-spot's outline (its collider's, when no points are given).
/// </summary>
public sealed class WorldOutline : WorldGraphic
{
    private const int BentPieces = 8;

    /// <summary>The corners in local units; null follows the <see cref="PolygonCollider2D"/> on this node.</summary>
    public Vector2[]? Points { get; set; }

    public Color Color { get; set; } = Color.Hex("#FFC53D");

    /// <summary>Line width in screen pixels.</summary>
    public float Width { get; set; } = 3;

    /// <summary>The outline of a centred rectangle (a picture <paramref name="width"/> × <paramref name="height"/>).</summary>
    public static Vector2[] Rectangle(float width, float height) =>
        [new(-width / 2, height / 2), new(width / 2, height / 2), new(width / 2, -height / 2), new(-width / 2, -height / 2)];

    public override void Paint(DrawList list, ArCamera camera)
    {
        var points = Points ?? GetComponent<PolygonCollider2D>()?.Points;
        if (points == null || points.Length < 2 || Color.A <= 0f) return;
        var toCamera = Node.WorldMatrix * camera.WorldToCamera;
        var view = camera.View;
        // A distorting lens bends straight lines: each side is drawn in pieces that follow the bend.
        var pieces = view.Intrinsics.Distortion.IsNone ? 1 : BentPieces;
        for (var i = 0; i < points.Length; i++)
        {
            var start = points[i];
            var end = points[(i + 1) % points.Length];
            for (var piece = 0; piece < pieces; piece++)
            {
                var from = Vector3.Transform(new Vector3(Vector2.Lerp(start, end, (float)piece / pieces), 0), toCamera);
                var to = Vector3.Transform(new Vector3(Vector2.Lerp(start, end, (float)(piece + 1) / pieces), 0), toCamera);
                if (view.Project(from, out var a) && view.Project(to, out var b)) Segment(list, a, b);
            }
        }
    }

    // Each segment runs half a width past its ends, so corners close without gaps.
    private void Segment(DrawList list, Vector2 a, Vector2 b)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-6f) return;
        along = Vector2.Normalize(along) * (Width / 2);
        var across = new Vector2(-along.Y, along.X);
        a -= along;
        b += along;
        list.Add(Texture.Blank, a + across, b + across, b - across, a - across, Vector2.Zero, Vector2.One, Color);
    }
}
