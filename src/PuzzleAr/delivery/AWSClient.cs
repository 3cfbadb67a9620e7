using Engine.Core;
using Engine.Device;
using Engine.Storage;
using PuzzleAr.Catalogue;
using PuzzleAr.Shell;

namespace PuzzleAr.Delivery;

/// <summary>
/// The one client of the remote store: keeps the installed menu in step with the bucket (or with the
/// built-in copy when the bucket cannot be read), reports archive sizes, and installs archives under
/// the content root. Work runs off the UI thread; every callback runs on the UI thread.
/// </summary>
public sealed class AWSClient : Component
{
    private const string MenuVersionKey = "menu-version.txt";
    private const string MenuArchiveKey = "menu.tar";

    // The run's one live AWSClient, per engine.
    private static readonly EngineLocal<AWSClient?> Single = new();

    /// <summary>Scene setting: the remote store record in use.</summary>
    public AWSScriptable? awSScriptable;

    private readonly object storeGate = new();
    private IObjectStore? _s3Client;
    private string menuVersionPath = "";
    private string menuTarPath = "";
    private TarInstaller? installer;
    private volatile StoredObject? inFlight;

    public static AWSClient? Instance => Single.Value;

    /// <summary>Fraction, 0 to 1, of the archive transfer in flight (or of the last one): one value for the client.</summary>
    public double TransferProgress => inFlight?.Progress ?? 0;

    /// <summary>Makes the client on its own node; call before the menu screen is created.</summary>
    public static AWSClient Create(AWSScriptable settings)
    {
        var node = new Node(nameof(AWSClient));
        node.SetParent(null);
        return node.AddComponent(new AWSClient { awSScriptable = settings });
    }

    protected override void Awake()
    {
        if (Single.Value != null && Single.Value != this)
        {
            DestroyImmediate(Node);
            return;
        }
        Single.Value = this;
        Node.KeepAcrossLoads();
        menuVersionPath = ContentLayout.MenuVersionPath;
        menuTarPath = ContentLayout.MenuTarPath;
        installer = new TarInstaller(ContentLayout.Root, OwnNames.All);
        installer.RemoveStaleStaging();
    }

    protected override void OnDestroy()
    {
        if (Single.Value == this) Single.Value = null;
    }

    /// <summary>Answers false when the bucket holds a newer menu; true when not, or when it cannot be read.</summary>
    public void IsMenuUpdated(Action<bool> OnResponse)
    {
        Request(store => ReadText(store, MenuVersionKey), text =>
        {
            if (!TryGetVersion(text, "bucket menu", out var bucketVersion) || !TryGetMenuVersion(out var installed))
                OnResponse(true);
            else
                OnResponse(bucketVersion <= installed);
        }, _ => OnResponse(true));
    }

    /// <summary>
    /// Raised on the UI thread when the menu sync that <see cref="InitializeMenu"/> started has ended:
    /// true when it installed a newer menu after the installed one had been shown, which is then out of date.
    /// </summary>
    public event Action<bool>? MenuSyncEnded;

    /// <summary>
    /// Has <paramref name="loadDone"/> show a menu as soon as there is one, and brings the installed menu
    /// up to date beside it. An installed menu is shown at once (on the next frame), whatever the bucket
    /// does; without one, <paramref name="loadDone"/> waits for the sync, which ends within the store's
    /// time-outs. A menu whose download or install fails leaves the installed menu and its version as
    /// they were. With no menu installed yet and nothing usable in the bucket, the built-in copy is
    /// installed instead. An installed menu that lacks one of its files counts as none, so the next
    /// good menu replaces it.
    /// </summary>
    public void InitializeMenu(Action loadDone)
    {
        if (File.Exists(menuVersionPath) && !ContentLayout.MenuIsComplete)
            Log.Info("The installed menu lacks one of " + string.Join(", ", ContentLayout.MenuFiles) + "; it counts as not installed.");
        var shownAtOnce = TryGetMenuVersion(out var present) && present >= 0;
        if (shownAtOnce) MainThread.Post(loadDone);
        var sync = new MenuSync(
            () => { if (!shownAtOnce) loadDone(); MenuSyncEnded?.Invoke(false); },
            text =>
            {
                WriteMenuVersion(text);
                if (!shownAtOnce) loadDone();
                MenuSyncEnded?.Invoke(shownAtOnce);
            });
        Request(store => ReadText(store, MenuVersionKey), text =>
        {
            if (!TryGetMenuVersion(out var installed))
            {
                sync.Unchanged();
                return;
            }
            if (!TryGetVersion(text, "bucket menu", out var bucketVersion) || bucketVersion <= installed)
            {
                KeepMenu(installed, sync);
                return;
            }
            Fetch(MenuArchiveKey, menuTarPath, ContentLayout.MenuArchiveRules, () => sync.Installed(text), _ => KeepMenu(installed, sync));
        }, error =>
        {
            Notices.Raise(Notice.Bucket());
            Log.Error(error.Message);
            InstallBuiltInMenu(sync);
        });
    }

    /// <summary>The object's size in megabytes (1024 × 1024 bytes), or 0 when it cannot be asked.</summary>
    public void GetDownloadSize(string tarLocation, Action<double> onDone)
    {
        Request(store => store.GetLengthAsync(tarLocation), length => onDone(length / 1024.0 / 1024.0), _ => onDone(0));
    }

    /// <summary>Fetches and installs the menu archive, which may write the menu folder only.</summary>
    public void DownloadMenu(Action loadDone) => Fetch(MenuArchiveKey, menuTarPath, ContentLayout.MenuArchiveRules, loadDone, null);

    /// <summary>
    /// Streams the archive at key <paramref name="tarLocation"/> into the content root. On success
    /// <paramref name="loadDone"/> runs once the files are in place; on failure the error is logged and
    /// <paramref name="onFailed"/> gets why. <paramref name="tarDestination"/> only names the download in
    /// the log line; no archive file is ever written, so <paramref name="deleteTar"/> changes nothing.
    /// </summary>
    public void DownloadAndExtractTar(string tarLocation, string tarDestination, bool deleteTar, Action? loadDone, Action<DownloadFailure>? onFailed = null) =>
        Fetch(tarLocation, tarDestination, ArchiveRules.None, loadDone, onFailed);

    /// <summary>An archive larger than the free space of the content root's drive is not even started.</summary>
    private void Fetch(string key, string destination, ArchiveRules rules, Action? loadDone, Action<DownloadFailure>? onFailed)
    {
        Log.Info("Downloading: " + key + " to: " + destination);
        // The bar of the new download starts at 0, not at the end of the previous transfer.
        inFlight = null;
        var freeSpace = World.Devices.FreeDiskSpace;
        Install(async () =>
        {
            var stored = await Store().GetObjectAsync(key).ConfigureAwait(false);
            if (freeSpace.FreeMegabytes() is { } free && stored.Length > free * 1024 * 1024)
            {
                stored.Dispose();
                throw new NotEnoughSpaceException($"{key} needs {stored.Length / 1024 / 1024} MB, {free} MB are free.");
            }
            inFlight = stored;
            return stored.Body;
        }, key, rules, loadDone, onFailed);
    }

    /// <summary>Leaves an installed menu as it is; without one, falls back to the built-in copy so that there is a menu to show.</summary>
    private void KeepMenu(int installed, MenuSync sync)
    {
        if (installed < 0) InstallBuiltInMenu(sync);
        else sync.Unchanged();
    }

    /// <summary>Installs the built-in copy when it is newer than the installed menu.</summary>
    private void InstallBuiltInMenu(MenuSync sync)
    {
        var text = QHelper.GetTextFromFile(ContentLayout.BuiltInMenuVersionAddress);
        if (!TryGetVersion(text, "built-in menu", out var builtIn) || !TryGetMenuVersion(out var installed) || builtIn <= installed ||
            QHelper.GetBytesFromFile(ContentLayout.BuiltInMenuArchiveAddress) is not { } archive)
        {
            sync.Unchanged();
            return;
        }
        Install(() => Task.FromResult<Stream>(new MemoryStream(archive, writable: false)), "built-in " + MenuArchiveKey, ContentLayout.MenuArchiveRules,
            () => sync.Installed(text), _ => sync.Unchanged());
    }

    private void Install(Func<Task<Stream>> openArchive, string what, ArchiveRules rules, Action? onDone, Action<DownloadFailure>? onFailed)
    {
        installer!.InstallInBackground(openArchive, error =>
        {
            if (error == null)
            {
                onDone?.Invoke();
                return;
            }
            var message = error is TarRefusedException or InvalidDataException or EndOfStreamException
                ? $"{error.Message} ({what})"
                : error.Message;
            Log.Error(message);
            onFailed?.Invoke(new DownloadFailure(InstallFailures.Classify(error), message));
        }, rules);
    }

    /// <summary>Runs <paramref name="work"/> against the store off the UI thread; the outcome comes back on the UI thread.</summary>
    private void Request<T>(Func<IObjectStore, Task<T>> work, Action<T> onSuccess, Action<Exception> onError)
    {
        // In flight until the outcome is posted.
        BackgroundWork.Track(Task.Run(() => work(Store())).ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully) MainThread.Post(() => onSuccess(done.Result));
            else MainThread.Post(() => onError(done.Exception?.GetBaseException() ?? new OperationCanceledException()));
        }, TaskScheduler.Default));
    }

    private IObjectStore Store()
    {
        lock (storeGate)
            return _s3Client ??= (awSScriptable ?? throw new InvalidOperationException("AWSClient has no remote store settings.")).CreateStore();
    }

    private static async Task<string> ReadText(IObjectStore store, string key)
    {
        using var stored = await store.GetObjectAsync(key).ConfigureAwait(false);
        using var reader = new StreamReader(stored.Body, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Names the installed menu, the text as received. A folder in the way (left by an older archive)
    /// is removed first; a failure is logged and the menu shows all the same, to be installed again next time.
    /// </summary>
    private void WriteMenuVersion(string text)
    {
        try
        {
            if (Directory.Exists(menuVersionPath)) Directory.Delete(menuVersionPath, recursive: true);
            AtomicFile.WriteAllText(menuVersionPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The menu's version could not be written to {menuVersionPath}: {e.Message}");
        }
    }

    /// <summary>The installed menu's version: -1 without a version file or without a complete menu.</summary>
    private bool TryGetMenuVersion(out int version)
    {
        var text = File.Exists(menuVersionPath) && ContentLayout.MenuIsComplete ? File.ReadAllText(menuVersionPath) : "";
        return TryGetVersion(text, "installed menu", out version);
    }

    /// <summary>-1 for an empty text, else the version number; a format error is logged.</summary>
    private static bool TryGetVersion(string text, string whose, out int version)
    {
        version = -1;
        if (string.IsNullOrWhiteSpace(text) || VersionNumber.TryParse(text, out version)) return true;
        Log.Error($"The {whose} version '{LogText.Excerpt(text.Trim())}' is not a version number.");
        return false;
    }

    /// <summary>The two ends of one menu sync: nothing newer installed, or a newer menu installed with its version text.</summary>
    private sealed record MenuSync(Action Unchanged, Action<string> Installed);
}
