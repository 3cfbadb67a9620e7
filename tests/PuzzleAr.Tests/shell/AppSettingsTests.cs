/*
 * Covers the settings file through its life: written with defaults on first run, read field by
 * field, changed in part by a calibration or a window placement, and saved again. The constructor
 * points the assets and config folders into a temp folder, so AppSettings.DefaultPath resolves
 * there, and most tests write a JSON file at that place before loading it. Two rules recur: a file
 * that does not parse is left exactly as it was, and a file that the app writes is readable by its
 * owner only. The remaining tests check that problems are named in the log or in an error without
 * giving away credentials.
 */
using System.Text.Json.Nodes;
using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using PuzzleAr.Delivery;
using PuzzleAr.Shell;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>
/// The tests read and set Unix file modes, which .NET does not support on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AppSettingsTests : AsyncEngineTest
{
    /// <summary>
    /// A distinctive value that the log test can search for in the lines written.
    /// </summary>
    private const string Secret = "wJalrXUtnFEMI-K7MDENG-bPxRfiCYEXAMPLEKEY";
    private readonly TempFolder temp = new();
    private readonly string path;

    public AppSettingsTests()
    {
        DevicePaths.AssetsFolder = temp["assets"];
        DevicePaths.ConfigFolder = temp["config"];
        // Taken after ConfigFolder is set, because the default path lies below that folder.
        path = AppSettings.DefaultPath;
    }

    public override void Dispose()
    {
        base.Dispose();
        DevicePaths.Reset();
        temp.Dispose();
    }

    [Fact]
    public void First_run_writes_the_defaults_owner_readable_only()
    {
        // No file exists yet, so this call both creates it and returns the defaults.
        var settings = AppSettings.Load();

        Assert.Equal(temp["config/settings.json"], path);
        // Compares the whole mode, so any further permission bit fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal("folder", (string?)json["remoteStore"]!["kind"]);
        Assert.Equal(temp["assets/demo-bucket"], (string?)json["remoteStore"]!["folder"]);
        Assert.Equal("eu-central-1", (string?)json["remoteStore"]!["region"]);
        // The prefix is put before the path as it stands, so a path that starts with a slash gives
        // four slashes in a row.
        Assert.Equal("file:///" + temp["assets/demo-bucket/menu-version.txt"], (string?)json["connectivityProbeUrl"]);
        Assert.Equal("auto", (string?)json["reachability"]);
        Assert.Equal("auto", (string?)json["camera"]);
        Assert.Equal(1280, (int?)json["window"]!["width"]);
        Assert.Equal(800, (int?)json["window"]!["height"]);
        Assert.Equal("5947", (string?)json["unlockCode"]);
        Assert.Equal("5947", settings.UnlockCode);
        Assert.Equal(temp["assets/demo-bucket"], settings.RemoteStore.folder);
        // A temporary file left over from the write would show up here.
        Assert.DoesNotContain(Directory.EnumerateFiles(temp["config"]), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Reads_every_field_by_its_json_name()
    {
        // The values differ from the defaults, so a field that is not picked up shows. The names
        // are matched as spelled, including "accesKeyID" with one s.
        temp.Write("config/settings.json", """
            {
              "remoteStore": { "kind": "s3", "folder": "", "serviceUrl": "http://127.0.0.1:4566", "forcePathStyle": true,
                               "accesKeyID": "AKIA1", "accessKeySecret": "s3cr3t", "region": "us-east-1", "bucketName": "puzzles" },
              "connectivityProbeUrl": "http://127.0.0.1:8080/generate_204",
              "reachability": "lan",
              "camera": "virtual",
              "window": { "width": 800, "height": 600 },
              "unlockCode": "1234"
            }
            """);

        var settings = AppSettings.Load(path);

        var store = settings.RemoteStore;
        Assert.Equal(("s3", "http://127.0.0.1:4566", true, "AKIA1", "s3cr3t", "us-east-1", "puzzles"),
            (store.kind, store.serviceUrl, store.forcePathStyle, store.accesKeyID, store.accessKeySecret, store.region, store.bucketName));
        Assert.Equal(("http://127.0.0.1:8080/generate_204", "lan", "virtual", 800, 600, "1234"),
            (settings.ConnectivityProbeUrl, settings.Reachability, settings.Camera, settings.Window.Width, settings.Window.Height, settings.UnlockCode));
    }

    [Fact]
    public void A_calibration_written_into_the_file_is_read_as_the_camera_and_leaves_the_rest()
    {
        // Called for its side effect: it writes the default file that the calibration is then
        // added to.
        AppSettings.Load(path);
        var before = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var measured = new IntrinsicsSettings(512.2, 512.7, 313.4, 239.8, 64, K1: -0.093, K2: -0.009, P1: -0.0012, P2: -0.0019, Width: 640, Height: 480);

        // Write returns null when it succeeds and a text describing the problem when it does not.
        Assert.Null(IntrinsicsSettingsFile.Write(path, measured));
        var settings = AppSettings.Load(path);

        Assert.Equal(measured, settings.CameraIntrinsics);
        // Resolved at the size of the measurement, 640 × 480, the four distortion values come back
        // unchanged.
        Assert.Equal(new LensDistortion(-0.093, -0.009, -0.0012, -0.0019), settings.CameraIntrinsics.Resolve(640, 480).Distortion);
        var after = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The calibration's own key is left out, as it is the one meant to change; the others must
        // be equal in depth.
        foreach (var (key, value) in before.Where(p => p.Key != IntrinsicsSettings.SettingsKey))
            Assert.True(JsonNode.DeepEquals(value, after[key]), key);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_file_that_does_not_parse_is_not_overwritten_by_a_calibration()
    {
        temp.Write("config/settings.json", "{ \"camera\": ");

        var problem = IntrinsicsSettingsFile.Write(path, new IntrinsicsSettings(K1: -0.1));

        Assert.Contains("cannot be read", problem);
        Assert.Equal("{ \"camera\": ", File.ReadAllText(path));
    }

    [Fact]
    public void Missing_fields_take_their_defaults()
    {
        // Defaults apply field by field, also inside an object that is present: remoteStore is
        // given without a region and still gets one.
        temp.Write("config/settings.json", """{ "remoteStore": { "kind": "s3", "bucketName": "b" } }""");

        var settings = AppSettings.Load(path);

        Assert.Equal("eu-central-1", settings.RemoteStore.region);
        Assert.Equal("5947", settings.UnlockCode);
        Assert.Equal(1280, settings.Window.Width);
    }

    /// <summary>
    /// Null samples leave the choice to the window, while 0 means multisampling is off. Spaces
    /// around a number are ignored, so " 4 " gives 4.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]      // not in the file: the window chooses
    [InlineData("auto", null, false)]
    [InlineData("off", 0, false)]
    [InlineData("2", 2, false)]
    [InlineData(" 4 ", 4, false)]
    [InlineData("8", null, true)]        // not offered: logged, and the window chooses
    [InlineData("on", null, true)]
    public void The_window_msaa_setting_gives_samples_per_pixel(string? value, int? samples, bool logged)
    {
        // With two dollar signs single braces are plain JSON and the double ones hold the value.
        // For null the key is left out altogether.
        temp.Write("config/settings.json", value == null ? """{ "window": { } }""" : $$"""{ "window": { "msaa": "{{value}}" } }""");

        var settings = AppSettings.Load(path);

        Assert.Equal(samples, settings.Window.MsaaSamples());
        // Looked at after MsaaSamples has run, so a line counts whether loading or that call wrote
        // it.
        Assert.Equal(logged, ErrorLines().Any(line => line.Contains("msaa")));
    }

    /// <summary>
    /// Three ways to be unusable: broken syntax, valid JSON that holds no object, and a text where
    /// the window object belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{ \"window\": \"wide\" }")]
    public void A_corrupt_file_is_logged_left_alone_and_the_defaults_used(string content)
    {
        temp.Write("config/settings.json", content);

        var settings = AppSettings.Load(path);

        Assert.Equal("folder", settings.RemoteStore.kind);
        Assert.Single(ErrorLines(), l => l.StartsWith("Settings file " + path));
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Keeping_the_window_changes_only_the_window_in_the_file()
    {
        temp.Write("config/settings.json", """{ "camera": "virtual", "unlockCode": "1234", "window": { "width": 800, "height": 600 } }""");

        // The file already has another size, and a camera and code that differ from the defaults,
        // so both a missed update and a lost field would show.
        AppSettings.KeepWindow(path, new WindowPlacement(700, 500, 10, 20, FullScreen: true));

        var settings = AppSettings.Load(path);
        Assert.Equal(new WindowPlacement(700, 500, 10, 20, FullScreen: true), settings.Window.Placement);
        Assert.Equal(("virtual", "1234"), (settings.Camera, settings.UnlockCode));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_file_that_does_not_parse_keeps_no_window_and_stays_as_the_user_left_it()
    {
        temp.Write("config/settings.json", "{ not json");

        AppSettings.KeepWindow(path, new WindowPlacement(700, 500, 10, 20));

        Assert.Equal("{ not json", File.ReadAllText(path));
        // Problem is set when the file could not be read, which tells these defaults from settings
        // that were really loaded.
        Assert.NotNull(AppSettings.Load(path).Problem);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_keeps_it_private()
    {
        var settings = AppSettings.Load(path);
        // Opens the file to other users first, so the check below proves that saving restores the
        // private mode rather than keeping the one it finds.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        settings.UnlockCode = "0000";

        settings.Save(path);

        Assert.Equal("0000", AppSettings.Load(path).UnlockCode);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void The_secret_never_reaches_a_log_line()
    {
        temp.Write("config/settings.json", $$"""
            { "remoteStore": { "kind": "s3", "serviceUrl": "http://127.0.0.1:9", "forcePathStyle": true,
                               "accesKeyID": "AKIA1", "accessKeySecret": "{{Secret}}", "bucketName": "b" } }
            """);
        var settings = AppSettings.Load(path);
        DevicePaths.ContentRoot = temp["data"];
        var client = AWSClient.Create(settings.RemoteStore);
        // Counts callbacks from the three requests. The download passes two, one for success and
        // one for failure, and a single answer is expected from it.
        var answers = 0;

        client.InitializeMenu(() => answers++);
        client.GetDownloadSize("packs/a.tar", _ => answers++);
        client.DownloadAndExtractTar("packs/a.tar", "x", true, () => answers++, _ => answers++);
        RunFramesUntil(() => answers == 3, what: "the three answers");
        // Logs the store settings on purpose, so their text form goes through the same search.
        Log.Info(settings.RemoteStore.ToString());

        // Without an error line the search below would prove little, as the failing requests might
        // have logged nothing.
        Assert.NotEmpty(ErrorLines());
        Assert.DoesNotContain(Log.Lines(), l => l.Message.Contains(Secret));
        Assert.DoesNotContain(Secret, settings.RemoteStore.ToString());
    }

    [Theory]
    [InlineData("connectivityProbeUrl")]
    [InlineData("reachability")]
    [InlineData("remoteStore.serviceUrl")]
    [InlineData("remoteStore.accesKeyID")]
    [InlineData("remoteStore.bucketName")]
    public void A_text_setting_written_as_null_gets_its_default_and_one_line_naming_it(string name)
    {
        // A dotted name leads into the nested object: "remoteStore.bucketName" sets bucketName
        // inside remoteStore, a plain name sets a top-level key. Assigning null keeps the key with
        // a JSON null, which is a different case from a missing field.
        var json = JsonNode.Parse("""{ "remoteStore": { "kind": "s3", "serviceUrl": "http://127.0.0.1:9", "accesKeyID": "AKIDEXAMPLE", "accessKeySecret": "s", "bucketName": "b" }, "reachability": "lan" }""")!;
        var parts = name.Split('.');
        (parts.Length == 1 ? json : json[parts[0]]!)[parts[^1]] = null;
        temp.Write("config/settings.json", json.ToJsonString());

        var settings = AppSettings.Load();

        Assert.Single(ErrorLines(), line => line.Contains($"'{name}' is null"));
        var store = settings.RemoteStore;
        Assert.All(new[] { settings.ConnectivityProbeUrl, settings.Reachability, store.serviceUrl, store.accesKeyID, store.bucketName }, Assert.NotNull);
        // With the key ID nulled the secret remains alone, and CreateStore refuses half a pair, as
        // the next test shows. For the other names the store must be creatable from the defaults.
        if (name != "remoteStore.accesKeyID") using ((IDisposable)store.CreateStore()) { }
    }

    [Theory]
    [InlineData("AKIDEXAMPLE", "", "'accesKeyID' without 'accessKeySecret'")]
    [InlineData("", "s", "'accessKeySecret' without 'accesKeyID'")]
    public void Half_a_pair_of_credentials_is_named_instead_of_failing_with_a_bare_null_message(string keyId, string secret, string named)
    {
        var store = new AWSScriptable { kind = AWSScriptable.S3Kind, accesKeyID = keyId, accessKeySecret = secret, serviceUrl = "http://127.0.0.1:9" };

        var error = Assert.Throws<InvalidOperationException>(() => store.CreateStore());

        Assert.Contains(named, error.Message);
        // The message names the fields but must not repeat the key ID's value.
        Assert.DoesNotContain("AKIDEXAMPLE", error.Message);
    }

    /// <summary>
    /// Case is ignored, so "LAN" passes as a known value.
    /// </summary>
    [Theory]
    [InlineData("wifi", true)]
    [InlineData("LAN", false)]
    [InlineData("auto", false)]
    [InlineData("none", false)]
    public void An_unknown_reachability_is_named_in_one_line(string reachability, bool unknown)
    {
        temp.Write("config/settings.json", $$"""{ "reachability": "{{reachability}}" }""");

        AppSettings.Load();

        // The line quotes the value as the user wrote it; a known value must produce no such line.
        Assert.Equal(unknown ? 1 : 0, ErrorLines().Count(line => line.Contains($"'reachability' is '{reachability}'")));
    }
}
