using System.Globalization;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;

namespace PuzzleAr.Delivery;

/// <summary>
/// One row of the settings screen: the collection's name in the selected language, the size of its
/// download, the download, update and delete buttons its state calls for, and a progress bar from the
/// moment a download is asked for until it is done. Its buttons only raise requests; the settings
/// screen decides.
/// </summary>
public sealed class PuzzleSettings : Component
{
    public event EventHandler? OnRequestDownload;
    public event EventHandler? OnRequestUpdate;
    public event EventHandler? OnRequestDelete;

    /// <summary>Raised when the download this row started failed; <see cref="PuzzleCollection.LastFailure"/> says why.</summary>
    public event EventHandler? OnDownloadFailed;

    private PuzzleCollection? puzzleCollection;

    /// <summary>Scene setting: the download button.</summary>
    public Button downloadButton = null!;

    /// <summary>Scene setting: the collection's name.</summary>
    public Text puzzleText = null!;

    /// <summary>Scene setting: the download size.</summary>
    public Text downloadSizeText = null!;

    /// <summary>Scene setting: the update button.</summary>
    public Button updateButton = null!;

    /// <summary>Scene setting: the delete button.</summary>
    public Button deleteButton = null!;

    /// <summary>Scene setting: the row's bar.</summary>
    public ProgressBar? progressBar;

    public PuzzleCollection? PuzzleCollection => puzzleCollection;

    /// <summary>The last download this row started is over, installed or failed; cleared when it starts another.</summary>
    public bool DownloadEnded { get; private set; }

    /// <summary>Gives the row its card (before the row first becomes active) and hides its bar.</summary>
    public void SetUp(PuzzleCollection puzzleCollection)
    {
        this.puzzleCollection = puzzleCollection;
        SetProgressBar(false);
    }

    /// <summary>Megabytes rounded up, as the row and the size question show them: 12.3 gives "13".</summary>
    public static string WholeMegabytes(double size) => Math.Ceiling((float)size).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The bar back at 0, shown or hidden.</summary>
    public void SetProgressBar(bool active)
    {
        if (progressBar == null) return;
        progressBar.Value = 0;
        progressBar.Node.SetActive(active);
    }

    /// <summary>The buttons from the card's state: download while not installed and no bar shows; update and delete while installed.</summary>
    public void UpdateView()
    {
        if (puzzleCollection == null) return;
        if (puzzleCollection.IsDownloaded)
        {
            var hasUpdate = puzzleCollection.HasUpdate;
            downloadButton.Node.SetActive(false);
            updateButton.Node.SetActive(hasUpdate);
            deleteButton.Node.SetActive(true);
            return;
        }
        downloadButton.Node.SetActive(progressBar == null || !progressBar.Node.ActiveInHierarchy);
        updateButton.Node.SetActive(false);
        deleteButton.Node.SetActive(false);
    }

    public void RequestDownload()
    {
        SetProgressBar(true);
        OnRequestDownload?.Invoke(this, EventArgs.Empty);
        UpdateView();
    }

    public void RequestUpdate()
    {
        SetProgressBar(true);
        OnRequestUpdate?.Invoke(this, EventArgs.Empty);
        UpdateView();
    }

    public void RequestDelete()
    {
        OnRequestDelete?.Invoke(this, EventArgs.Empty);
        UpdateView();
    }

    /// <summary>Has the card download its collection; the row hears back when it is done or has failed.</summary>
    public void Download()
    {
        if (puzzleCollection == null) return;
        DownloadEnded = false;
        puzzleCollection.OnDownloadDone += PuzzleCollection_OnDownloadDone;
        puzzleCollection.OnDownloadFailed += PuzzleCollection_OnDownloadFailed;
        puzzleCollection.Download();
    }

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect += Instance_OnLanguageSelect;
        if (puzzleCollection == null) return;
        // The size query may still be out when the row first shows (0 MB); the row shows the size once it answers.
        puzzleCollection.OnDownloadSizeKnown += PuzzleCollection_OnDownloadSizeKnown;
        puzzleText.Content = puzzleCollection.PuzzleName;
        ShowDownloadSize();
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect -= Instance_OnLanguageSelect;
        if (puzzleCollection != null) puzzleCollection.OnDownloadSizeKnown -= PuzzleCollection_OnDownloadSizeKnown;
    }

    /// <summary>While the card downloads and the bar shows, the bar follows the transfer in flight.</summary>
    protected override void Update()
    {
        if (puzzleCollection is not { IsDownloading: true } || progressBar == null || !progressBar.Node.ActiveInHierarchy) return;
        progressBar.Value = (float)((AWSClient.Instance?.TransferProgress ?? 0) * 100);
        FrameDemand.Request(); // the transfer moves on a worker: a resting window would freeze the bar
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Instance_OnLanguageSelect(object? sender, EventArgs e)
    {
        if (puzzleCollection != null) puzzleText.Content = puzzleCollection.PuzzleName;
    }

    private void PuzzleCollection_OnDownloadSizeKnown(object? sender, EventArgs e) => ShowDownloadSize();

    private void ShowDownloadSize() => downloadSizeText.Content = WholeMegabytes(puzzleCollection!.DownloadSize) + " MB";

    private void PuzzleCollection_OnDownloadDone(object? sender, EventArgs e)
    {
        Unsubscribe();
        DownloadEnded = true;
        SetProgressBar(false);
        UpdateView();
    }

    private void PuzzleCollection_OnDownloadFailed(object? sender, EventArgs e)
    {
        Unsubscribe();
        DownloadEnded = true;
        SetProgressBar(false);
        UpdateView();
        OnDownloadFailed?.Invoke(this, EventArgs.Empty);
    }

    private void Unsubscribe()
    {
        if (puzzleCollection == null) return;
        puzzleCollection.OnDownloadDone -= PuzzleCollection_OnDownloadDone;
        puzzleCollection.OnDownloadFailed -= PuzzleCollection_OnDownloadFailed;
    }
}
