/*
 * Checks what TargetFPSSetter does once frames run: it queries the camera permission, sets the
 * frame rate and logs about screen sleep. The tests swap fakes into World.Devices, add the
 * component to a canvas, run frames, and read the devices and the log's info lines.
 */
using Engine.Core;
using Engine.Device;
using PuzzleAr.Shell;

namespace PuzzleAr.Tests.Shell;

public class TargetFPSSetterTests : ShellTest
{
    private List<string> InfoLines() => Log.Lines().Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();

    private sealed class CountingPermission(bool granted) : ICameraPermission
    {
        public int Queries { get; private set; }

        public bool HasUserAuthorizedPermission(string permission)
        {
            Queries++;
            return granted;
        }

        /// <summary>
        /// Does nothing, so asking never changes the answer that HasUserAuthorizedPermission gives.
        /// </summary>
        public void RequestUserPermission(string permission) { }
    }

    [Theory]
    [InlineData(true, "Already got permission")]
    [InlineData(false, "Permission request")]
    public void StartUpLogsWhetherTheCameraPermissionWasThereOrIsAskedFor(bool granted, string expected)
    {
        var permission = new CountingPermission(granted);
        // Replaced before the component is added, so that its start-up meets the counting fake.
        World.Devices = World.Devices with { CameraPermission = permission };
        NewCanvas().AddComponent(new TargetFPSSetter());

        // Three frames rather than one, so that a query repeated each frame would raise the count
        // above 1.
        RunFrames(3);

        Assert.Equal(1, permission.Queries);
        var permissionLines = InfoLines().Where(l => l is "Already got permission" or "Permission request");
        Assert.Equal([expected], permissionLines);
    }

    [Fact]
    public void BeforeTheFirstFrameUpdateItSetsTheFrameRateAndKeepsTheScreenOn()
    {
        // 144 differs from both the 30 set here and the component's default of 60, so the check
        // before the first frame proves that adding the component changes nothing yet.
        World.Devices = World.Devices with { CameraPermission = new CountingPermission(true), TargetFrameRate = 144 };
        NewCanvas().AddComponent(new TargetFPSSetter { targetFrameRate = 30 });
        Assert.Equal(144, World.Devices.TargetFrameRate);

        RunFrames(1);

        Assert.Equal(30, World.Devices.TargetFrameRate);
        Assert.Contains(InfoLines(), l => l.StartsWith("Screen sleep"));
        Assert.Equal(60, new TargetFPSSetter().targetFrameRate);
    }
}
