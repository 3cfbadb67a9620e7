/*
 * Pins down the text record in which a scan target keeps its outline, position, scale and video
 * names: how GetInfo writes it, how ReadInfo parses or refuses it, and how SaveInfo and
 * ReadInfoTest carry it through a file. A last test covers how TargetsFile splits a file into
 * numbered records. Number formatting depends on the culture and ReadInfo changes that for the
 * process, so several tests first set a culture with a decimal comma, and Dispose puts the old
 * state back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using PuzzleAr.Scanning;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

public sealed class ScanTargetTests : EngineTest
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Taken before a test runs, because both the tests and ReadInfo replace the current cultures.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// SaveInfo writes its test.csv under this folder, so it lands in the temp folder.
    /// </summary>
    public ScanTargetTests() => DevicePaths.AppDataFolder = folder.Path;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        // Null removes the process-wide default, so threads started by later tests do not inherit
        // the English one.
        CultureInfo.DefaultThreadCurrentCulture = null;
        CultureInfo.DefaultThreadCurrentUICulture = null;
        DevicePaths.Reset();
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The collider goes on the node before the ScanTarget, which exposes it as polygonCollider2d;
    /// the tests read the outline there.
    /// </summary>
    private static ScanTarget NewTarget()
    {
        var node = World.CurrentScene.AddRoot(new Node("hotspot"));
        node.AddComponent(new PolygonCollider2D());
        return node.AddComponent(new ScanTarget());
    }

    /// <summary>
    /// Values are rounded to seven significant digits: 1234567.8 becomes 1234568. Exponents appear
    /// below 0.0001 and from 1E+07 up, so 9999999 is still written plainly, and negative zero loses
    /// its sign.
    /// </summary>
    public static TheoryData<float, string> Numbers => new()
    {
        { 0.25f, "0.25" },
        { -0.2f, "-0.2" },
        { 1f, "1" },
        { 0f, "0" },
        { -0f, "0" },
        { 0.0001f, "0.0001" },
        { 0.00001f, "1E-05" },
        { -0.000012345f, "-1.2345E-05" },
        { 12345678f, "1.234568E+07" },
        { 1e7f, "1E+07" },
        { 1234567.8f, "1234568" },
        { 9999999f, "9999999" },
        { 1f / 3, "0.3333333" },
        { 0.123456789f, "0.1234568" },
        { 1234.5f, "1234.5" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void NumbersAreWrittenWithAtMostSevenDigitsAndReadBackToTheWrittenValue(float value, string written)
    {
        // Dutch writes 0.25 as "0,25", and that comma would split the field in two, so the record
        // must not follow the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("nl-NL");
        var target = NewTarget();
        // The value goes into an outline point, the position and the scale, so all three places
        // are checked for the same formatting.
        target.SetUpTarget([new Vector2(value, 0)], new Vector3(value, 0, 0), new Vector3(1, value, 1), []);

        var record = target.GetInfo();

        Assert.Equal($"Points[({written}|0)],{written},0,0,1,{written},1", record);
        var copy = NewTarget();
        copy.ReadInfo(record);
        // The expected number comes from the written text, not from the input, since rounding may
        // have changed it: 0.123456789 comes back as 0.1234568.
        var expected = float.Parse(written, CultureInfo.InvariantCulture);
        Assert.Equal(expected, copy.polygonCollider2d!.Points[0].X);
        Assert.Equal(expected, copy.Node.LocalPosition.X);
        Assert.Equal(expected, copy.Node.LocalScale.Y);
        Assert.Equal(record, copy.GetInfo());
    }

    /// <summary>
    /// After the outline come three position and three scale numbers, and each further field is a
    /// video name taken verbatim. In the last row " 3 " reads as 3 and -1e+2 as -100, the space
    /// before the file name stays, and the trailing comma yields an empty last name.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector3, Vector3, string[]> Records => new()
    {
        { "Points[(0|0)(0.5|0)(0.25|0.4)],0.1,-0.2,0,1,1,1,intro.mp4,outro.mp4", [new(0, 0), new(0.5f, 0), new(0.25f, 0.4f)], new(0.1f, -0.2f, 0), Vector3.One, ["intro.mp4", "outro.mp4"] },
        { "Points[(0|0)(1|0)(1|1)],0,0,0,1,1,1", [new(0, 0), new(1, 0), new(1, 1)], Vector3.Zero, Vector3.One, [] },
        { "Points[],0,0,0,2,2,2,a.mp4", [], Vector3.Zero, new(2, 2, 2), ["a.mp4"] },
        // Whatever follows the last ")" is ignored, "]" or not; so are the first seven characters and a third part of a point.
        { "Wobble[(1|2|3)(4|5)x,1E-05,-1e+2, 3 ,1,1,1, spaced name.mp4,", [new(1, 2), new(4, 5)], new(1e-5f, -100, 3), Vector3.One, [" spaced name.mp4", ""] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordGivesItsOutlinePlacementAndVideosAsTheyStand(string record, Vector2[] points, Vector3 position, Vector3 scale, string[] videos)
    {
        var target = NewTarget();

        target.ReadInfo(record);

        Assert.Equal(points, target.polygonCollider2d!.Points);
        Assert.Equal(position, target.Node.LocalPosition);
        Assert.Equal(scale, target.Node.LocalScale);
        Assert.Equal(videos, target.VideoUrl);
    }

    [Fact]
    public void AnEmptyOutlineAndNoVideosAreWrittenWithoutATrailingComma()
    {
        var target = NewTarget();
        var videos = new[] { "x.mp4" };
        target.SetUpTarget([], new Vector3(0.5f, 0, -1), new Vector3(2, 2, 2), videos);
        // The target keeps the very array it was given, so a later change to that array shows in
        // the target too.
        Assert.Same(videos, target.VideoUrl);
        Assert.Equal("Points[],0.5,0,-1,2,2,2,x.mp4", target.GetInfo());

        target.SetUpTarget([], Vector3.Zero, Vector3.One, []);
        Assert.Equal("Points[],0,0,0,1,1,1", target.GetInfo());
    }

    /// <summary>
    /// Outline points are counted from 1 in the messages. A record needs at least seven fields, the
    /// outline and six numbers; an empty record still counts as one field. NaN is refused although
    /// float parsing would accept it.
    /// </summary>
    [Theory]
    [InlineData("Points", "fields")]
    [InlineData("Point,0,0,0,1,1,1", "does not start with Points[")]
    [InlineData("Points[(0|0)(1)],0,0,0,1,1,1", "outline point 2")]
    [InlineData("Points[(0|0)),0,0,0,1,1,1", "outline point 2")]
    [InlineData("Points[(0|zero)],0,0,0,1,1,1", "outline point 1 y")]
    [InlineData("Points[(0|0)],0,0,0,1,1", "6 fields")]
    [InlineData("Points[(0|0)],0,0,0,1,1,1.2.3", "scale z")]
    [InlineData("Points[(0|0)],0,0,0,1,1,NaN", "scale z")]
    [InlineData("", "1 fields")]
    public void AMalformedRecordIsRefusedWithItsReasonAndChangesNothing(string record, string reason)
    {
        var target = NewTarget();
        // Known values to compare with afterwards: a record must be refused before the outline or
        // the videos are replaced.
        target.SetUpTarget([new Vector2(1, 1)], Vector3.One, Vector3.One, ["kept.mp4"]);

        var error = Assert.Throws<FormatException>(() => target.ReadInfo(record));

        Assert.Contains(reason, error.Message);
        Assert.Equal(["kept.mp4"], target.VideoUrl);
        Assert.Equal([new Vector2(1, 1)], target.polygonCollider2d!.Points);
    }

    [Fact]
    public void ReadingARecordFixesTheProcessToEnglishNumbersAlsoForThreadsStartedLater()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // Shows that the German comma is in force, so that the point found after the read can only
        // come from ReadInfo.
        Assert.Equal("1,5", 1.5.ToString());

        NewTarget().ReadInfo("Points[(0|0)],0,0,0,1,1,1");

        Assert.Equal("1.5", 1.5.ToString());
        Assert.Equal("1,234.5", 1234.5.ToString("N1"));
        Assert.Equal(".", CultureInfo.CurrentCulture.NumberFormat.CurrencyDecimalSeparator);
        Assert.Equal("en", CultureInfo.CurrentUICulture.Name);
        string? onWorker = null;
        var worker = new Thread(() => onWorker = 2.25.ToString());
        worker.Start();
        // Joining first guarantees that the worker has stored its text before it is compared.
        worker.Join();
        Assert.Equal("2.25", onWorker);
    }

    [Fact]
    public void SaveInfoWritesTheRecordWithAByteOrderMarkAndReadInfoTestReadsItBackWithoutFixingTheCulture()
    {
        var target = NewTarget();
        target.SetUpTarget([new(0, 0), new(0.5f, 0), new(0.25f, 0.4f)], new Vector3(0.1f, -0.2f, 0), Vector3.One, ["intro.mp4"]);

        target.SaveInfo();

        // Read as raw bytes because reading as text would strip the three-byte mark being checked.
        var bytes = File.ReadAllBytes(folder["test.csv"]);
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        Assert.Equal("Points[(0|0)(0.5|0)(0.25|0.4)],0.1,-0.2,0,1,1,1,intro.mp4", Encoding.UTF8.GetString(bytes[3..]));
        // French also uses a decimal comma, so this read must parse 0.1 without help from the
        // culture and leave the culture as it was.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        var copy = NewTarget();
        copy.ReadInfoTest();
        Assert.Equal(target.polygonCollider2d!.Points, copy.polygonCollider2d!.Points);
        Assert.Equal(new Vector3(0.1f, -0.2f, 0), copy.Node.LocalPosition);
        Assert.Equal(["intro.mp4"], copy.VideoUrl);
        Assert.Equal("fr-FR", CultureInfo.CurrentCulture.Name);
    }

    [Fact]
    public void TheTargetsFileSkipsTheByteOrderMarkCommentsAndCarriageReturnsAndNumbersItsLines()
    {
        folder.Write("targets.csv", TargetsFile.Encoding.GetPreamble().Concat(Encoding.UTF8.GetBytes("// header\r\nfirst,a.mp4\r\n //not a comment\n\n// last\nsecond,b.mp4\r")).ToArray());

        var records = TargetsFile.Records(TargetsFile.Read(folder["targets.csv"])).ToList();

        Assert.Equal([(2, "first,a.mp4"), (3, " //not a comment"), (4, ""), (6, "second,b.mp4")], records);
    }
}
