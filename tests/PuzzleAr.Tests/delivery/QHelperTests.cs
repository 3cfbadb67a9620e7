/*
 * Exercises QHelper's blocking reads, its texture and sprite coroutines and its connectivity check
 * against real files and a local HTTP server. The constructor writes the inputs to a temp folder,
 * and xUnit builds a new instance for each case, so cases share no files. Coroutines are started
 * on the RoutineHost component; the test then runs frames until the callback has stored a result,
 * and often a few more to catch a second call. ErrorLines supplies the logged errors that the
 * failure cases look for.
 */
using Engine.Media;
using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

public sealed class QHelperTests : AsyncEngineTest
{
    private readonly TempFolder temp = new();
    private readonly LocalHttpServer server = new();
    private readonly RoutineHost host;

    public QHelperTests()
    {
        host = RoutineHost.Create();
        // Mixes both kinds of line end, a comment line and a last line without an end, so trimming
        // or normalising the text would break the exact comparison.
        temp.Write("menu/puzzles.csv", "thumb.png,packs/a.tar,1.0,false,Dieren\r\n// comment\nx");
        // Each picture exceeds 512 pixels on one side only, so the sprite cases show the cap on
        // width and on height separately.
        temp.Write("wide.png", ImageEncoder.EncodePng(new Texture(1024, 300)));
        temp.Write("tall.png", ImageEncoder.EncodePng(new Texture(300, 1024)));
    }

    public override void Dispose()
    {
        server.Dispose();
        temp.Dispose();
        base.Dispose();
    }

    private string Url(string relative) => "file:///" + temp[relative];

    [Fact]
    public void GetTextFromFile_returns_the_text_exactly()
    {
        Assert.Equal("thumb.png,packs/a.tar,1.0,false,Dieren\r\n// comment\nx", QHelper.GetTextFromFile(Url("menu/puzzles.csv")));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void Blocking_reads_of_a_missing_file_log_and_answer_neutrally()
    {
        // A failed text read answers the word "Error" while a failed byte read answers null, so
        // callers must test for different values. Each failure logs one line, which makes the two
        // counted below.
        Assert.Equal("Error", QHelper.GetTextFromFile(Url("missing.txt")));
        Assert.Null(QHelper.GetBytesFromFile(Url("missing.txt")));

        Assert.Equal(2, ErrorLines().Count(l => l.StartsWith("Error occored trying to download: ")));
    }

    [Fact]
    public void GetBytesFromFile_returns_the_body()
    {
        Assert.Equal(File.ReadAllBytes(temp["wide.png"]), QHelper.GetBytesFromFile(Url("wide.png")));
    }

    [Fact]
    public void LoadTextureCoroutine_of_a_missing_file_gives_one_blank_texture()
    {
        var url = Url("missing.png");
        var received = new List<Texture>();

        host.StartRoutine(QHelper.LoadTextureCoroutine(url, received.Add));
        RunFramesUntil(() => received.Count > 0, what: "the texture");
        // Five further frames give a second callback time to arrive, so that Assert.Single proves
        // there was just one.
        RunFrames(5);

        var texture = Assert.Single(received);
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.Contains(ErrorLines(), l => l.StartsWith("Error occored trying to download: ") && l.EndsWith(" : " + url));
    }

    [Fact]
    public void LoadTextureCoroutine_hands_over_the_decoded_picture()
    {
        var received = new List<Texture>();

        host.StartRoutine(QHelper.LoadTextureCoroutine(Url("wide.png"), received.Add));
        RunFramesUntil(() => received.Count > 0, what: "the texture");
        RunFrames(3);

        var texture = Assert.Single(received);
        Assert.Equal((1024, 300), (texture.Width, texture.Height));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void A_stopped_load_never_calls_back()
    {
        var called = false;

        host.StartRoutine(QHelper.LoadTextureCoroutine(Url("wide.png"), _ => called = true));
        // Stopped before any frame has run, while the download may still be under way.
        host.StopAllRoutines();
        // Waits until the completion is queued. Without this the test could pass merely because
        // the download had not finished within the ten frames.
        WaitUntilPosted("the download's completion");
        RunFrames(10);

        Assert.False(called);
    }

    /// <summary>
    /// The cap works on each side by itself: 1024 by 300 becomes 512 by 300, not the 512 by 150
    /// that scaling in proportion would give.
    /// </summary>
    [Theory]
    [InlineData("wide.png", 512, 300)]
    [InlineData("tall.png", 300, 512)]
    public void LoadSpriteCoroutine_shows_at_most_512_pixels_a_side(string file, int width, int height)
    {
        Sprite? sprite = null;

        host.StartRoutine(QHelper.LoadSpriteCoroutine(Url(file), s => sprite = s));
        RunFramesUntil(() => sprite != null, what: "the sprite");

        Assert.Equal((0f, 0f, (float)width, (float)height), (sprite!.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal(1f, sprite.PixelsPerUnit);
        Assert.Equal(0.5f, sprite.Pivot.X);
    }

    [Fact]
    public void LoadSprite_covers_the_whole_picture_or_gives_null()
    {
        // The blocking variant has no 512 cap, so the rect keeps the full width of 1024. An empty
        // path and a missing file both give null.
        var sprite = QHelper.LoadSprite(temp["wide.png"])!;

        Assert.Equal((1024f, 300f), (sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal(0.5f, sprite.Pivot.Y);
        Assert.Null(QHelper.LoadSprite(""));
        Assert.Null(QHelper.LoadSprite(temp["missing.png"]));
    }

    [Theory]
    [InlineData("204 from the probe", 204, true)]
    [InlineData("404 from the probe", 404, false)]
    [InlineData("nothing listening", 0, false)]
    public void CheckInternetConnection_answers_from_the_probe(string what, int status, bool online)
    {
        // Status 0 is this test's mark for an address that no server answers; other values are
        // served by the local server.
        QHelper.ConnectivityProbeUrl = status == 0 ? "http://127.0.0.1:9/generate_204" : server.Answer("/generate_204", status);
        // Null means no answer yet, which keeps a real false apart from a check that is still
        // running.
        bool? answer = null;

        host.StartRoutine(QHelper.CheckInternetConnection(a => answer = a));
        RunFramesUntil(() => answer != null, what: what);

        Assert.Equal(online, answer);
    }

    [Fact]
    public void A_local_probe_file_counts_as_online_while_it_is_there()
    {
        var answers = new List<bool>();
        QHelper.ConnectivityProbeUrl = Url("menu/puzzles.csv");
        host.StartRoutine(QHelper.CheckInternetConnection(answers.Add));
        // The address changes right after the first check starts. That check must have taken its
        // address by the time StartRoutine returns, or both would look for the missing file. The
        // answers may come in either order, so the test only looks for one of each.
        QHelper.ConnectivityProbeUrl = Url("gone.txt");
        host.StartRoutine(QHelper.CheckInternetConnection(answers.Add));

        RunFramesUntil(() => answers.Count == 2, what: "both probes");

        Assert.Equal(2, answers.Count);
        Assert.Contains(true, answers);
        Assert.Contains(false, answers);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Without_a_probe_address_every_check_answers_offline_and_one_line_says_what_to_set(string? probe)
    {
        QHelper.ConnectivityProbeUrl = probe!;
        var answers = new List<bool>();

        // Null, empty and blank addresses all count as not set. Three checks give three offline
        // answers but only one log line, so the message must not be repeated per check.
        for (var i = 0; i < 3; i++) host.StartRoutine(QHelper.CheckInternetConnection(answers.Add));
        RunFramesUntil(() => answers.Count == 3, what: "three checks");

        Assert.Equal([false, false, false], answers);
        Assert.Single(ErrorLines(), line => line.Contains("'connectivityProbeUrl'"));
    }
}
