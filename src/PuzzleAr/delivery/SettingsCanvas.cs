using Engine.Core;
using Engine.Device;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;
using Quillfen;

namespace PuzzleAr.Delivery;

/// <summary>
/// The settings screen of the menu scene and the app's download manager: one row per collection card,
/// and the language panel. A download request is checked (online, free storage with the queue counted,
/// the optional size question, the question before using a network other than a local one) and then
/// queued; the per-frame step works the queue off one collection at a time. The view and the panel start
/// hidden; hiding the view does not stop the queue.
/// </summary>
public sealed class SettingsCanvas : Component
{
    /// <summary>Scene setting: the view that is shown and hidden.</summary>
    public Node settingsView = null!;

    /// <summary>Scene setting: builds one row.</summary>
    public Template puzzleSettingsTemplate = null!;

    private readonly List<PuzzleSettings> spawnedPuzzleSettings = new();

    /// <summary>Scene setting: the menu screen whose cards are listed; it also owns the screen's frame delays.</summary>
    public ARMenu arMenu = null!;

    /// <summary>Scene setting: the language panel.</summary>
    public LanguageSelect languageSelect = null!;

    /// <summary>Scene setting: the column under which the rows are made.</summary>
    public SimpleVerticalLayoutGroup simpleVerticalLayoutGroup = null!;

    /// <summary>Megabytes counted for a queued or downloading collection whose size is not known.</summary>
    public int defaultSpaceSizePerPuzzle = 200;

    private readonly List<PuzzleSettings> downloadQueue = new();
    private PuzzleSettings? downloadingPuzzle;

    /// <summary>Scene setting: ask the user to confirm the download size before anything is queued.</summary>
    public bool usePopForDownloadSizeInfo;

    /// <summary>The rows, in the order of the menu's cards.</summary>
    public IReadOnlyList<PuzzleSettings> SpawnedPuzzleSettings => spawnedPuzzleSettings;

    /// <summary>Rows waiting for their download, first in first out; a row may stand in it twice.</summary>
    public IReadOnlyList<PuzzleSettings> DownloadQueue => downloadQueue;

    /// <summary>The row whose collection is being downloaded, or null.</summary>
    public PuzzleSettings? DownloadingPuzzle => downloadingPuzzle;

    protected override void Awake() => HideSettings();

    /// <summary>Builds the language panel's buttons and one row per card of the menu.</summary>
    public void SetUp()
    {
        languageSelect.SetUp();
        foreach (var card in arMenu.PuzzleCollections)
        {
            var row = Instantiate(puzzleSettingsTemplate, simpleVerticalLayoutGroup.Node).GetComponentInChildren<PuzzleSettings>(includeInactive: true)
                ?? throw new InvalidOperationException("The row template holds no PuzzleSettings.");
            row.OnRequestDownload += PuzzleSettings_OnRequestDownload;
            row.OnRequestDelete += PuzzleSettings_OnRequestDelete;
            row.OnRequestUpdate += PuzzleSettings_OnRequestUpdate;
            row.OnDownloadFailed += PuzzleSettings_OnDownloadFailed;
            row.SetUp(card);
            spawnedPuzzleSettings.Add(row);
        }
        arMenu.StartRoutine(Coroutines.WaitFrames(1, simpleVerticalLayoutGroup.BuildLayout));
    }

    public void ShowSettings()
    {
        settingsView.SetActive(true);
        arMenu.StartRoutine(Coroutines.WaitFrames(2, simpleVerticalLayoutGroup.BuildLayout));
    }

    /// <summary>Hides the view and the language panel (which runs its close callback, if it holds one).</summary>
    public void HideSettings()
    {
        settingsView.SetActive(false);
        languageSelect.HideSettings();
    }

    /// <summary>Opens the language panel; <paramref name="closeAction"/> runs when it closes.</summary>
    public void ShowLanguage(Action closeAction) => languageSelect.ShowSettings(closeAction);

    /// <summary>Megabytes that the queued and the downloading collections will take; an unknown size counts as <see cref="defaultSpaceSizePerPuzzle"/>.</summary>
    public double GetQueueSize()
    {
        var total = 0.0;
        foreach (var row in downloadQueue) total += SpaceFor(row);
        if (downloadingPuzzle != null) total += SpaceFor(downloadingPuzzle);
        return total;
    }

    /// <summary>Deletes every installed collection, as a delete tap on each of their rows would.</summary>
    public void DeleteAllCollections()
    {
        foreach (var row in spawnedPuzzleSettings)
        {
            if (row.PuzzleCollection is not { IsDownloaded: true }) continue;
            PuzzleSettings_OnRequestDelete(row, EventArgs.Empty);
            row.UpdateView();
        }
    }

    /// <summary>
    /// Starts the first queued download when none runs, and lets go of the running one once its
    /// download is over, installed or failed; so the next one starts in a later frame. Installs finish
    /// off the UI thread, so the collection folder can appear a frame before the card hears of it; going
    /// by the row's own completion keeps one download at a time.
    /// </summary>
    protected override void Update()
    {
        if (downloadingPuzzle == null && downloadQueue.Count > 0)
        {
            downloadingPuzzle = downloadQueue[0];
            downloadQueue.RemoveAt(0);
            downloadingPuzzle.Download();
        }
        if (downloadingPuzzle is { DownloadEnded: true }) downloadingPuzzle = null;
    }

    public void PuzzleSettings_OnRequestDownload(object? sender, EventArgs e)
    {
        if (sender is not PuzzleSettings { PuzzleCollection: { } card } row) return;
        if (card.IsDownloaded || downloadQueue.Contains(row))
        {
            Log.Error("How?");
            return;
        }
        StartRoutine(QHelper.CheckInternetConnection(hasConnection =>
        {
            if (!hasConnection)
            {
                ResetRow(row);
                ShowMessage(LocalizationKeys.NoConnectionHeader, LocalizationKeys.NoConnection);
                return;
            }
            if (!HasRoomFor(card))
            {
                ShowMessage(LocalizationKeys.NoDiskHeader, LocalizationKeys.NoDisk);
                ResetRow(row);
                return;
            }
            if (!usePopForDownloadSizeInfo)
            {
                QueueOnLocalNetwork(row, update: false);
                return;
            }
            var size = PuzzleSettings.WholeMegabytes(card.DownloadSize);
            PopUp.Instance?.Show(Search(LocalizationKeys.DownloadHeader),
                Search(LocalizationKeys.DownloadSize).Replace(LocalizationKeys.SizePlaceholder, size),
                () => QueueOnLocalNetwork(row, update: false), () => ResetRow(row));
        }));
    }

    public void PuzzleSettings_OnRequestUpdate(object? sender, EventArgs e)
    {
        if (sender is not PuzzleSettings { PuzzleCollection: not null } row) return;
        StartRoutine(QHelper.CheckInternetConnection(hasConnection =>
        {
            if (!hasConnection)
            {
                ResetRow(row);
                ShowMessage(LocalizationKeys.NoConnectionHeader, LocalizationKeys.NoConnection);
                return;
            }
            QueueOnLocalNetwork(row, update: true);
        }));
    }

    public void PuzzleSettings_OnRequestDelete(object? sender, EventArgs e)
    {
        if (sender is not PuzzleSettings { PuzzleCollection: { } card } row) return;
        downloadQueue.Remove(row);
        card.DeleteCollection();
    }

    /// <summary>A download that failed: the row has reset itself; the user hears why, and the queue goes on.</summary>
    public void PuzzleSettings_OnDownloadFailed(object? sender, EventArgs e)
    {
        if (sender is not PuzzleSettings { PuzzleCollection: { } card }) return;
        var reason = Search(card.LastFailure?.ReasonKey ?? LocalizationKeys.DownloadFailedOther);
        PopUp.Instance?.Show(Search(LocalizationKeys.DownloadFailedHeader),
            Search(LocalizationKeys.DownloadFailed).Replace(LocalizationKeys.ReasonPlaceholder, reason), null, null);
    }

    private double SpaceFor(PuzzleSettings row) =>
        row.PuzzleCollection is { DownloadSize: not 0 } card ? card.DownloadSize : defaultSpaceSizePerPuzzle;

    /// <summary>
    /// Whether the collection fits in what stays free once the queue is in; a failed free-space query
    /// skips the check, as does a remainder of exactly -1.
    /// </summary>
    private bool HasRoomFor(PuzzleCollection card)
    {
        var remaining = -1.0;
        if (World.Devices.FreeDiskSpace.FreeMegabytes() is { } free) remaining = free - GetQueueSize();
        else Log.Info("Error in diskutils");
        return remaining == -1 || remaining > card.DownloadSize;
    }

    /// <summary>Queues the row at once on a local area network; on any other, after the user agrees. An update deletes the collection first.</summary>
    private void QueueOnLocalNetwork(PuzzleSettings row, bool update)
    {
        if (IsDestroyed || row.IsDestroyed) return;
        if (World.Devices.Reachability.Current == NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            Queue(row, update);
            return;
        }
        PopUp.Instance?.Show(Search(LocalizationKeys.DownloadHeader), Search(LocalizationKeys.DownloadInformation),
            () => Queue(row, update), () => ResetRow(row));
    }

    /// <summary>
    /// Appends the row to the queue. An update deletes the collection first, and the row then shows only
    /// its bar, as a queued download does: the update and delete buttons would act on a collection that is gone.
    /// </summary>
    private void Queue(PuzzleSettings row, bool update)
    {
        if (IsDestroyed || row.IsDestroyed) return;
        if (update)
        {
            row.PuzzleCollection?.DeleteCollection();
            row.UpdateView();
        }
        downloadQueue.Add(row);
    }

    private static void ResetRow(PuzzleSettings row)
    {
        if (row.IsDestroyed) return;
        row.SetProgressBar(false);
        row.UpdateView();
    }

    private static void ShowMessage(string titleKey, string textKey) =>
        PopUp.Instance?.Show(Search(titleKey), Search(textKey), null, null);

    private static string Search(string key) => LocalizationManager.Instance?.Search(key) ?? key;
}
