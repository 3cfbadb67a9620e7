/*
 * Checks that an install started in the background hands its outcome to the callback given with
 * it: null on success, the exception on failure. The callback is queued for the UI thread, so each
 * test has to run frames before it can look at the result. The target is a temporary folder, which
 * Dispose removes ahead of the base class's own clean-up.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class TarInstallerBackgroundTests : AsyncEngineTest
{
    private readonly TempFolder temp = new();

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Completion_comes_on_the_UI_thread_after_the_files_are_in_place()
    {
        var uiThread = Environment.CurrentManagedThreadId;
        var archive = Archives.Of(new Dictionary<string, string> { ["animals/version.txt"] = "1.0" });
        int? doneOn = null;
        var fileWasThere = false;
        // Starts as a real exception, so the null check at the end passes only if the callback ran
        // and passed null.
        Exception? failure = new("not called");

        new TarInstaller(temp.Path).InstallInBackground(() => Task.FromResult<Stream>(new MemoryStream(archive)), error =>
        {
            doneOn = Environment.CurrentManagedThreadId;
            fileWasThere = File.Exists(temp["animals/version.txt"]);
            failure = error;
        });
        WaitUntilPosted("the install's completion");
        Assert.Null(doneOn); // only a frame runs completions

        RunFramesUntil(() => doneOn != null, what: "the install");
        Assert.Equal(uiThread, doneOn);
        Assert.True(fileWasThere);
        Assert.Null(failure);
    }

    [Fact]
    public void A_failure_to_open_or_read_is_reported()
    {
        var results = new List<Exception?>();
        var installer = new TarInstaller(temp.Path);

        installer.InstallInBackground(() => throw new IOException("no store"), results.Add);
        // 700 bytes fill one 512-byte tar block and part of a second, so opening succeeds and
        // reading fails.
        installer.InstallInBackground(() => Task.FromResult<Stream>(new MemoryStream(Enumerable.Repeat((byte)'x', 700).ToArray())), results.Add);

        RunFramesUntil(() => results.Count == 2, what: "both installs");
        Assert.All(results, Assert.NotNull);
        Assert.Contains(results, e => e is IOException { Message: "no store" });
        Assert.Empty(temp.Files());
    }
}
