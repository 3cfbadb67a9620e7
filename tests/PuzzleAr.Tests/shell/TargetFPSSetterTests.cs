using Engine.Core;
using Engine.Device;
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class TargetFPSSetterTests : ShellTest
{
    private readonly int frameRateBefore = AppInfo.TargetFrameRate;
    private readonly bool headlessBefore = ScreenSleep.Headless;
    private int permissionQueries;

    public TargetFPSSetterTests()
    {
        // No idle inhibitor is started from a test run.
        ScreenSleep.Headless = true;
    }

    public override void Dispose()
    {
        CameraPermission.Override = null;
        AppInfo.TargetFrameRate = frameRateBefore;
        ScreenSleep.Headless = headlessBefore;
        base.Dispose();
    }

    private List<string> InfoLines() => Log.Lines().Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();

    [Theory]
    [InlineData(true, "Already got permission")]
    [InlineData(false, "Permission request")]
    public void StartUpLogsWhetherTheCameraPermissionWasThereOrIsAskedFor(bool granted, string expected)
    {
        CameraPermission.Override = () =>
        {
            permissionQueries++;
            return granted;
        };
        NewCanvas().AddComponent(new TargetFPSSetter());

        RunFrames(3);

        Assert.Equal(1, permissionQueries);
        var permissionLines = InfoLines().Where(l => l is "Already got permission" or "Permission request");
        Assert.Equal([expected], permissionLines);
    }

    [Fact]
    public void BeforeTheFirstFrameUpdateItSetsTheFrameRateAndKeepsTheScreenOn()
    {
        CameraPermission.Override = () => true;
        AppInfo.TargetFrameRate = 144;
        NewCanvas().AddComponent(new TargetFPSSetter { targetFrameRate = 30 });
        Assert.Equal(144, AppInfo.TargetFrameRate);

        RunFrames(1);

        Assert.Equal(30, AppInfo.TargetFrameRate);
        Assert.Contains(InfoLines(), l => l.StartsWith("Screen sleep"));
        Assert.Equal(60, new TargetFPSSetter().targetFrameRate);
    }
}
