using Engine.Media;
using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// See-through layers of one plain colour over the whole of a rectangle being drawn (the dimming
/// behind a dialog) need not be drawn there as layers. Laying colour c at alpha a maps each pixel p
/// to p(1 - a) + c·a; that map is affine, so it passes through every blend beneath it: drawing each
/// quad under the veil with its colour mapped so, and the background too, gives the same picture
/// with a whole layer of blending fewer.
/// </summary>
public sealed class FrameVeils
{
    private readonly List<(int Quad, Veil Over)> veils = new();
    private int next;

    /// <summary>
    /// Finds the veils over all of <paramref name="area"/> (screen pixels, y down) among the quads from
    /// <paramref name="first"/> on. A veil is an upright plain quad (<see cref="Texture.Blank"/>,
    /// normal shading), see-through, that covers the area within its clip.
    /// </summary>
    public void Find(DrawList list, Rect area, int first)
    {
        veils.Clear();
        next = 0;
        var quads = list.Quads;
        for (var i = first; i < quads.Count; i++)
            if (IsVeilOver(list, quads[i], area)) veils.Add((i, Veil.Of(quads[i].Tint)));
        var above = Veil.None;
        for (var k = veils.Count - 1; k >= 0; k--)
        {
            above = veils[k].Over.Under(above);
            veils[k] = (veils[k].Quad, above);
        }
    }

    /// <summary>What the background is seen through: all the veils.</summary>
    public Veil OverBackground => veils.Count > 0 ? veils[0].Over : Veil.None;

    /// <summary>
    /// What quad <paramref name="quad"/> is seen through (the veils above it); false when it is a veil
    /// itself, laid into the colours under it and not drawn. Ask for the quads in their order.
    /// </summary>
    public bool Under(int quad, out Veil over)
    {
        while (next < veils.Count && veils[next].Quad < quad) next++;
        over = next < veils.Count ? veils[next].Over : Veil.None;
        if (next == veils.Count || veils[next].Quad != quad) return true;
        over = next + 1 < veils.Count ? veils[next + 1].Over : Veil.None;
        return false;
    }

    private static bool IsVeilOver(DrawList list, in DrawQuad q, Rect area)
    {
        if (q.Texture != Texture.Blank || q.Shading != Shading.Normal || q.Tint.A >= 1f || !q.IsUpright) return false;
        var covered = q.Bounds.Intersect(list.Clips[q.Clip]);
        return covered.XMin <= area.XMin && covered.YMin <= area.YMin && covered.XMax >= area.XMax && covered.YMax >= area.YMax;
    }
}
