using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Ui;

namespace Engine.Ar;

/// <summary>
/// Draws a flat textured quad seen in perspective as a grid of small quads: each cell is mapped
/// affinely by the renderer, and at this size that shows no visible warp. Cells reaching behind the
/// camera are left out.
/// </summary>
internal static class ProjectedQuad
{
    public const int Cells = 8;

    /// <param name="toCamera">Local to camera space.</param>
    /// <param name="topLeft">Local corners, drawn with the texture's top-left, top-right, bottom-right and bottom-left.</param>
    public static void Draw(DrawList list, in ArView view, in Matrix4x4 toCamera, Vector3 topLeft, Vector3 topRight,
        Vector3 bottomRight, Vector3 bottomLeft, Texture texture, Color tint)
    {
        if (tint.A <= 0f) return;
        Span<Vector2> grid = stackalloc Vector2[(Cells + 1) * (Cells + 1)];
        Span<bool> inFront = stackalloc bool[(Cells + 1) * (Cells + 1)];
        for (var row = 0; row <= Cells; row++)
        {
            var v = (float)row / Cells;
            var left = Vector3.Lerp(topLeft, bottomLeft, v);
            var right = Vector3.Lerp(topRight, bottomRight, v);
            for (var column = 0; column <= Cells; column++)
            {
                var local = Vector3.Lerp(left, right, (float)column / Cells);
                var at = row * (Cells + 1) + column;
                inFront[at] = view.Project(Vector3.Transform(local, toCamera), out grid[at]);
            }
        }
        for (var row = 0; row < Cells; row++)
        for (var column = 0; column < Cells; column++)
        {
            var a = row * (Cells + 1) + column;
            var b = a + Cells + 1;
            if (!inFront[a] || !inFront[a + 1] || !inFront[b] || !inFront[b + 1]) continue;
            list.Add(texture, grid[a], grid[a + 1], grid[b + 1], grid[b],
                new Vector2((float)column / Cells, (float)row / Cells), new Vector2((float)(column + 1) / Cells, (float)(row + 1) / Cells), tint);
        }
    }
}
