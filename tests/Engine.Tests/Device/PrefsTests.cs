/*
 * Tests stored preferences in a temporary folder of their own. Prefs and DevicePaths are static,
 * so Prefs is reloaded whenever the root changes, and the paths are reset before the folder is
 * deleted.
 */
using Engine.Device;
using TestSupport;

namespace Engine.Tests.Device;

public class PrefsTests : EngineTest
{
    private readonly string root = Directory.CreateTempSubdirectory("prefs").FullName;

    public PrefsTests()
    {
        DevicePaths.ContentRoot = root;
        Prefs.Reload();
    }

    public override void Dispose()
    {
        DevicePaths.Reset();
        Prefs.Reload();
        Directory.Delete(root, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void ValuesSurviveARestartAndLeaveNoTemporaryFiles()
    {
        Assert.False(Prefs.HasKey("lang"));
        Assert.Equal(7, Prefs.GetInt("lang", 7));
        Prefs.SetInt("lang", 2);
        // Reload drops the values in memory as a restart would, so the 2 below must come from
        // disk.
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("lang"));
        Assert.Equal([Prefs.FileName], Directory.GetFiles(root).Select(Path.GetFileName));
    }

    [Fact]
    public void ACorruptFileReadsAsEmptyWithAnErrorAndIsReplacedOnTheNextWrite()
    {
        // The JSON breaks off midway. It is written after the constructor's Reload and still
        // noticed, so the file is read on first access.
        File.WriteAllText(Path.Combine(root, Prefs.FileName), "{ \"lang\": 1, ");
        Assert.Equal(-1, Prefs.GetInt("lang", -1));
        Assert.Contains(ErrorLines(), l => l.Contains("could not be read"));

        Prefs.SetInt("lang", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("lang"));
    }
}
