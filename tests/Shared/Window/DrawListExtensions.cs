using System.Numerics;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Rendering;

internal static class DrawListExtensions
{
    /// <summary>An axis-aligned quad from (x, y), y down, showing the whole texture.</summary>
    public static void AddRect(this DrawList list, Texture texture, float x, float y, float width, float height,
        Color? tint = null, Shading shading = Shading.Normal, Vector2? uvMin = null, Vector2? uvMax = null, bool solid = false) =>
        list.Add(texture, new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height),
            uvMin ?? Vector2.Zero, uvMax ?? Vector2.One, tint ?? Color.White, shading, solid);

    /// <summary>A square of <paramref name="size"/> around <paramref name="centre"/>, turned by <paramref name="degrees"/>.</summary>
    public static void AddTurnedSquare(this DrawList list, Texture texture, Vector2 centre, float size, float degrees, Color tint)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        Vector2 Corner(float x, float y) => centre + Vector2.Transform(new Vector2(x, y) * size / 2, turn);
        list.Add(texture, Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), Vector2.Zero, Vector2.One, tint);
    }
}
