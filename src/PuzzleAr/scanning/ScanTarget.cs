using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using Engine.Physics;

namespace PuzzleAr.Scanning;

/// <summary>
/// A hot-spot on the tracked puzzle picture: an outline in its node's plane (the collider the aim
/// ray hits), its place and scale on the marker, and the names of its videos. It reads itself from
/// one record of targets.csv and writes itself back as one.
/// </summary>
public sealed class ScanTarget : Component
{
    public const string TestFileName = "test.csv";
    private const string OutlinePrefix = "Points[";

    /// <summary>The hot-spot's video file names in record order, relative to the collection's video folder.</summary>
    public string[] VideoUrl = [];

    /// <summary>Scene setting; replaced at creation by the collider on the same node.</summary>
    public PolygonCollider2D? polygonCollider2d;

    /// <summary>Scene setting: the icon drawn on the hot-spot.</summary>
    public SpriteRenderer? iconSprite;

    public static string TestFilePath => Path.Combine(DevicePaths.AppDataFolder, TestFileName);

    protected override void Awake() => polygonCollider2d = GetComponent<PolygonCollider2D>();

    /// <summary>
    /// Fixes the process's number convention to English with "." (for the rest of the run), then
    /// parses one scan-form record and applies it.
    /// </summary>
    /// <exception cref="FormatException">The record does not follow the grammar; nothing is applied.</exception>
    public void ReadInfo(string content)
    {
        ScanNumbers.FixProcessCulture();
        Apply(content);
    }

    public void SetUpTarget(Vector2[] points, Vector3 position, Vector3 scale, string[] videoName)
    {
        Collider().Points = points;
        Node.LocalPosition = position;
        Node.LocalScale = scale;
        VideoUrl = videoName;
    }

    /// <summary>The hot-spot as a scan-form record, without a line end.</summary>
    public string GetInfo()
    {
        var points = Collider().Points;
        Log.Info($"Hot-spot '{Node.Name}': {points.Length} outline points.");
        var record = new StringBuilder(OutlinePrefix);
        foreach (var point in points) record.Append('(').Append(ScanNumbers.Write(point.X)).Append('|').Append(ScanNumbers.Write(point.Y)).Append(')');
        record.Append("],");
        var position = Node.LocalPosition;
        var scale = Node.LocalScale;
        foreach (var value in new[] { position.X, position.Y, position.Z, scale.X, scale.Y, scale.Z }) record.Append(ScanNumbers.Write(value)).Append(',');
        foreach (var name in VideoUrl) record.Append(name).Append(',');
        record.Length--;
        return record.ToString();
    }

    /// <summary>Authoring ("Save Info to file"): writes this hot-spot's record to the app data folder's test.csv.</summary>
    public void SaveInfo() => AtomicFile.WriteAllText(TestFilePath, "\uFEFF" + GetInfo());

    /// <summary>Authoring ("Read info"): applies the whole of the app data folder's test.csv as one record.</summary>
    public void ReadInfoTest() => Apply(TargetsFile.Read(TestFilePath));

    /// <summary>Has no effect: the icons' look follows the aim (see <see cref="HotspotIcon"/>).</summary>
    public void ToggleIcon(bool enabled)
    {
    }

    private PolygonCollider2D Collider() =>
        polygonCollider2d ??= GetComponent<PolygonCollider2D>() ?? Node.AddComponent(new PolygonCollider2D());

    private void Apply(string content)
    {
        var fields = content.Split(',');
        if (fields.Length < 7) throw new FormatException($"{fields.Length} fields, at least 7 are needed");
        if (fields[0].Length < OutlinePrefix.Length) throw new FormatException($"the outline '{fields[0]}' does not start with {OutlinePrefix}");
        var pieces = fields[0][OutlinePrefix.Length..].Split(')');
        var points = new Vector2[pieces.Length - 1];
        for (var i = 0; i < points.Length; i++)
        {
            var parts = pieces[i].Length > 0 ? pieces[i][1..].Split('|') : [];
            if (parts.Length < 2) throw new FormatException($"outline point {i + 1} '{pieces[i]}' has no x|y");
            points[i] = new Vector2(ScanNumbers.Read(parts[0], $"outline point {i + 1} x"), ScanNumbers.Read(parts[1], $"outline point {i + 1} y"));
        }
        var position = new Vector3(ScanNumbers.Read(fields[1], "position x"), ScanNumbers.Read(fields[2], "position y"), ScanNumbers.Read(fields[3], "position z"));
        var scale = new Vector3(ScanNumbers.Read(fields[4], "scale x"), ScanNumbers.Read(fields[5], "scale y"), ScanNumbers.Read(fields[6], "scale z"));
        Log.Info($"Hot-spot position {position.ToString("F8", ScanNumbers.English)}, scale {scale.ToString("F8", ScanNumbers.English)}");
        SetUpTarget(points, position, scale, fields[7..]);
    }
}
