/*
 * Runs the whole program in-process against a test S3 server, with the settings, content root,
 * assets and log all inside one temporary folder. Settings writes the JSON naming an endpoint and
 * bucket, Run starts Program.Main with it, and the tests then read the menu files left under root.
 * xUnit builds a new instance for each test, so no test sees a menu that another one installed.
 */
using System.Text.Json;
using Engine.Device;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>Whole headless runs against a real S3 endpoint: the settings file decides where the menu comes from.</summary>
[Collection(MotoCollection.Name)]
public class ProgramRemoteStoreTests(MotoServer moto) : EngineTest
{
    private readonly TempFolder folder = new();

    public override void Dispose()
    {
        // The log is detached from log.txt before the folder holding it is deleted; the static
        // paths are reset because they would outlive this test.
        DevicePaths.Reset();
        Engine.Core.Log.SetFile(null);
        folder.Dispose();
        base.Dispose();
    }

    private string Settings(string serviceUrl, string bucket)
    {
        var settings = new
        {
            remoteStore = new
            {
                kind = "s3", folder = "", serviceUrl, forcePathStyle = true,
                accesKeyID = MotoServer.AccessKey, accessKeySecret = MotoServer.Secret, region = MotoServer.Region, bucketName = bucket,
            },
            connectivityProbeUrl = serviceUrl,
            reachability = "lan",
        };
        folder.Write("settings.json", JsonSerializer.Serialize(settings));
        return folder["settings.json"];
    }

    /// <summary>
    /// PackedAssets.Write fills the folder and returns its path, so the built-in menu is in place
    /// before Main starts.
    /// </summary>
    private int Run(string settings) => Program.Main(["--headless", "--frames", "300", "--settings", settings,
        "--content-root", folder["root"], "--assets", PackedAssets.Write(folder["assets"]), "--log", folder["log.txt"]]);

    [Fact]
    public void TheBucketsNewerMenuIsInstalledWithinTheFrames()
    {
        var bucket = moto.NewBucket();
        // The bucket gets the same archive as the built-in menu, packed in a separate folder, so
        // the version text is what shows which source was installed.
        var builtIn = File.ReadAllBytes(PackedAssets.Write(folder["source"]) + "/menu.tar");
        moto.Put(bucket, "menu-version.txt", "7.5");
        moto.Put(bucket, "menu.tar", builtIn);

        Assert.Equal(0, Run(Settings(moto.ServiceUrl, bucket)));
        Assert.Equal("7.5", File.ReadAllText(folder["root/menu-version.txt"]));
        Assert.True(File.Exists(folder["root/menu/puzzles.csv"]));
    }

    [Fact]
    public void AnUnreachableEndpointInstallsTheBuiltInCopy()
    {
        // The connectivity probe uses this same address, so neither it nor the store gets an
        // answer. The assets version is read after Run, which is what writes it.
        Assert.Equal(0, Run(Settings("http://127.0.0.1:9", "none")));
        Assert.Equal(File.ReadAllText(folder["assets/menu-version.txt"]), File.ReadAllText(folder["root/menu-version.txt"]));
        Assert.True(File.Exists(folder["root/menu/puzzles.csv"]));
    }
}
