using System.Diagnostics;
using Engine.Core;
using Engine.Device;
using PuzzleAr.Catalogue;
using PuzzleAr.Delivery;
using PuzzleAr.Tests.Catalogue;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>
/// The real menu scene with its settings screen and pop-up over a folder store, with the edges a
/// test sets: how the internet is reached and how much space is free. Archive sizes come from sparse
/// files; an archive that is a named pipe holds its download under way until the test lets it end.
/// </summary>
public abstract class DownloadTest : MenuTest
{
    public const string Placeholders = Dictionary +
        "\n$downloadSize|Dit is {size} MB|This is {size} MB" +
        "\n$downloadFailed|Mislukt. {reason}|Failed. {reason}" +
        "\n$downloadFailedMissing|Weg.|Gone." +
        "\n$downloadFailedRefused|Onveilig.|Unsafe." +
        "\n$downloadFailedDamaged|Kapot.|Broken." +
        "\n$downloadFailedDiskFull|Vol.|Full.";

    protected readonly FixedReachability Network = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    protected readonly FixedFreeSpace Free = new(100_000);
    private readonly List<string> pipes = new();

    protected DownloadTest()
    {
        World.Devices = World.Devices with { Reachability = Network, FreeDiskSpace = Free };
    }

    public override void Dispose()
    {
        ReleaseHeldDownloads();
        base.Dispose();
    }

    protected SettingsCanvas Settings => Menu.settingsCanvas;

    protected static PopUp Dialog => PopUp.Instance ?? throw new InvalidOperationException("No pop-up.");

    protected PuzzleSettings RowOf(string folder) => Settings.SpawnedPuzzleSettings.Single(row => row.PuzzleCollection!.FolderLocation == folder);

    protected PuzzleCollection CardOf(string folder) => CardCalled(folder, Cards);

    /// <summary>A catalogue with one record of version 1.0 per folder, at packs/FOLDER.tar.</summary>
    protected static string CatalogueOf(params string[] folders) =>
        "// thumbnail,key,version,growth,names\n" + string.Join("\n", folders.Select(f => $"animals.png,packs/{f}.tar,1.0,false,{f}-nl,{f}-en"));

    /// <summary>An archive of exactly <paramref name="megabytes"/> MB that takes no room: its size is all the test needs.</summary>
    protected void PutSized(string folder, double megabytes)
    {
        Directory.CreateDirectory(temp["bucket/packs"]);
        using var file = File.Create(temp[$"bucket/packs/{folder}.tar"]);
        file.SetLength((long)(megabytes * 1024 * 1024));
    }

    /// <summary>An archive whose download stays under way until the test ends: a named pipe no one writes to yet.</summary>
    protected void PutHeld(string folder)
    {
        Directory.CreateDirectory(temp["bucket/packs"]);
        var path = temp[$"bucket/packs/{folder}.tar"];
        using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        pipes.Add(path);
    }

    /// <summary>Loads the menu with these collections and opens the settings screen; waits until every size is known.</summary>
    protected void StartWith(params string[] folders) => StartWith(null, CatalogueOf(folders), folders);

    protected void StartWith(AWSScriptable? store, string catalogue, params string[] folders)
    {
        PutBucketMenu("1", catalogue, dictionary: Placeholders);
        StartMenu(folders.Length, untilSynced: false, store);
        RunFramesUntil(() => folders.All(f => CardOf(f).DownloadSize == ExpectedSize(f)), what: "the sizes");
        Settings.ShowSettings();
        RunFrames(3);
    }

    /// <summary>Taps the row's download button and runs frames until the request is queued, running, asked about or turned down.</summary>
    protected void RequestDownload(string folder) => Decide(folder, row => row.RequestDownload());

    protected void RequestUpdate(string folder) => Decide(folder, row => row.RequestUpdate());

    /// <summary>Answers the dialog shown and runs frames until the request it belonged to is decided again.</summary>
    protected void Answer(string folder, bool ok) => Decide(folder, _ =>
    {
        if (ok) Dialog.okButton.OnClick.Invoke();
        else Dialog.cancelButton.OnClick.Invoke();
    });

    protected bool IsQueued(string folder) => Settings.DownloadQueue.Contains(RowOf(folder)) || Settings.DownloadingPuzzle == RowOf(folder);

    protected static string[] ShownButtons() =>
        new[] { Dialog.cancelButton, Dialog.okButton }.Where(b => b.Node.ActiveInHierarchy).Select(b => b.Node.Name).ToArray();

    protected static string[] RowButtons(PuzzleSettings row) =>
        new[] { row.downloadButton, row.updateButton, row.deleteButton }.Where(b => b.Node.ActiveSelf).Select(b => b.Node.Name).ToArray();

    private void Decide(string folder, Action<PuzzleSettings> act)
    {
        var row = RowOf(folder);
        act(row);
        RunFramesUntil(() => IsQueued(folder) || Dialog.IsShown || !row.progressBar!.Node.ActiveSelf, what: "the request's answer");
    }

    private double ExpectedSize(string folder)
    {
        var path = temp[$"bucket/packs/{folder}.tar"];
        return pipes.Contains(path) || !File.Exists(path) ? 0 : new FileInfo(path).Length / 1024.0 / 1024.0;
    }

    /// <summary>Lets every held download end (as a cut-off archive), so no install outlives the test.</summary>
    private void ReleaseHeldDownloads()
    {
        foreach (var pipe in pipes)
        {
            var card = Cards.FirstOrDefault(c => pipe.EndsWith("/" + c.FolderLocation + ".tar"));
            if (card is not { IsDownloading: true }) continue;
            var writer = Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write).Dispose());
            Assert.True(writer.Wait(TimeSpan.FromSeconds(20)), "the held download's reader opened the pipe");
            RunFramesUntil(() => !card.IsDownloading, what: "the held download to end");
        }
    }
}
