using System.Globalization;
using Engine.Ar;

namespace Engine.Testing;

/// <summary>The per-frame line of the track tool: <c>frame,found,x0,y0,x1,y1,x2,y2,x3,y3</c>, corners empty when not found.</summary>
public static class TrackCsv
{
    public static string Line(long frame, MarkerResult? result)
    {
        if (result is not { Visible: true, Corners: { } corners }) return $"{frame},0,,,,,,,,";
        var values = corners.SelectMany(c => new[] { c.X, c.Y }).Select(v => v.ToString("0.###", CultureInfo.InvariantCulture));
        return $"{frame},1,{string.Join(",", values)}";
    }
}
