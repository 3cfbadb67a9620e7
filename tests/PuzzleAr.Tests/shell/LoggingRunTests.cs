using System.Formats.Tar;
using TestSupport;

namespace PuzzleAr.Tests.Shell;

/// <summary>Whole runs whose log cannot be written: the app starts, shows its menu and ends normally all the same.</summary>
public sealed class LoggingRunTests : AppRun
{
    private const string Cards = "puzzlesParent/PuzzleCollection/cardTransform/cardNameText";

    [Fact]
    public void A_log_on_a_full_disk_is_dropped_and_the_app_runs_on()
    {
        // /dev/full fails every write with "No space left on device", from the first line on.
        var (code, tree) = Run(400, "", "--log", "/dev/full");

        Assert.Equal(0, code);
        Assert.NotEmpty(tree.Ending(Cards));
        Assert.Single(Engine.Core.Log.Lines(), l => l.Message.StartsWith("The log file /dev/full cannot be written"));
    }

    [Fact]
    public void A_logs_file_left_in_the_content_root_is_cleared_and_the_log_written_in_its_place()
    {
        UseDefaultLogFile = true;
        Directory.CreateDirectory(Path.Combine(folder, "root"));
        File.WriteAllText(Path.Combine(folder, "root", "logs"), "written by an old menu archive");

        var (code, tree) = Run(400, "");

        Assert.Equal(0, code);
        Assert.NotEmpty(tree.Ending(Cards));
        var log = File.ReadAllText(Path.Combine(folder, "root", "logs", "puzzlear.log"));
        Assert.Contains("Removed the file 'logs' from the content root", log);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_app_running()
    {
        File.WriteAllText(Path.Combine(folder, "blocker"), "a file where the log's folder should be");

        var (code, tree) = Run(400, "", "--log", Path.Combine(folder, "blocker", "puzzlear.log"));

        Assert.Equal(0, code);
        Assert.NotEmpty(tree.Ending(Cards));
        Assert.Single(Engine.Core.Log.Lines(), l => l.Message.StartsWith("The log file ") && l.Message.Contains("cannot be opened"));
    }

    [Fact]
    public void A_content_root_on_a_full_disk_still_shows_its_installed_menu()
    {
        // A 3 MB disk with the menu installed and the rest filled. Where no disk can be mounted,
        // /dev/full stands in for the log's writes, which fail the same way.
        var root = Path.Combine(folder, "root");
        using var disk = TinyDisk.TryMount(root, kilobytes: 3072);
        var assets = PackedAssets.Write(Path.Combine(folder, "assets"));
        TarFile.ExtractToDirectory(Path.Combine(assets, "menu.tar"), Directory.CreateDirectory(root).FullName, overwriteFiles: true);
        File.Copy(Path.Combine(assets, "menu-version.txt"), Path.Combine(root, "menu-version.txt"));
        UseDefaultLogFile = disk != null;
        disk?.Fill();

        var (code, tree) = disk != null ? Run(400, "") : Run(400, "", "--log", "/dev/full");

        Assert.Equal(0, code);
        Assert.NotEmpty(tree.Ending(Cards));
        Assert.Single(Engine.Core.Log.Lines(), l => l.Message.StartsWith("The log file ") && l.Message.Contains("No space left on device"));
    }
}
