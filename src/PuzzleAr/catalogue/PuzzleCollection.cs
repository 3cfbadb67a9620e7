using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;

namespace PuzzleAr.Catalogue;

/// <summary>
/// One collection of the catalogue and its card in the menu grid: its names, download key and
/// folder, installed and online versions and download size. Shows itself as playable or to be
/// downloaded, downloads or deletes its collection on request, and opens the scan scene when tapped.
/// </summary>
public sealed class PuzzleCollection : Component, IDumpState
{
    /// <summary>Raised when a download of this collection has been extracted.</summary>
    public event EventHandler? OnDownloadDone;

    /// <summary>Raised when the size query has answered (<see cref="DownloadSize"/> is 0 when it failed).</summary>
    public event EventHandler? OnDownloadSizeKnown;

    /// <summary>Raised when the marker picture has been loaded.</summary>
    public event EventHandler? OnMarkerLoadDone;

    /// <summary>Raised when a download failed (<see cref="LastFailure"/> says why); the card has left its downloading state by then.</summary>
    public event EventHandler? OnDownloadFailed;

    /// <summary>Scene setting: the card body that gets the random tilt.</summary>
    public Node cardTransform = null!;

    /// <summary>Scene setting: shows the collection's name.</summary>
    public Text cardNameText = null!;

    /// <summary>Scene setting: shown while the collection is installed.</summary>
    public Node playView = null!;

    /// <summary>Scene setting: shown while it is not.</summary>
    public Node downloadView = null!;

    /// <summary>Scene setting: shows the thumbnail texture.</summary>
    public RawImage thumbnail = null!;

    /// <summary>Scene setting: how the thumbnail of a collection that is not installed is drawn.</summary>
    public Shading grayScaleMaterial = Shading.Greyscale;

    private string?[] names = [];

    /// <summary>Scene setting: whether the card loads its marker picture at all.</summary>
    public bool downloadMarker;

    private double downloadSize;
    private string downloadLocation = "";
    private string folderLocation = "";
    private bool isDownloading;
    private Texture? markerTexture;
    private int onlineVersion;
    private int currentVersion;
    private bool growthPuzzle;

    public double DownloadSize => downloadSize;

    /// <summary>The name in the selected language; empty for a language the catalogue gives no name for.</summary>
    public string PuzzleName
    {
        get
        {
            var index = LocalizationManager.Instance?.SelectedIndex ?? 0;
            return index >= 0 && index < names.Length ? names[index] ?? "" : "";
        }
    }

    /// <summary>The collection folder exists under the content root; looked up on every read.</summary>
    public bool IsDownloaded => CollectionFolder.IsSafe(folderLocation) && Directory.Exists(ContentLayout.CollectionPath(folderLocation));

    public bool IsDownloading => isDownloading;

    /// <summary>Why the last download failed; null until one has.</summary>
    public DownloadFailure? LastFailure { get; private set; }

    public Texture? MarkerTexture => markerTexture;

    public bool GrowthPuzzle => growthPuzzle;

    /// <summary>The installed version differs from the catalogue's, in either direction.</summary>
    public bool HasUpdate
    {
        get
        {
            Log.Info(currentVersion + ":" + onlineVersion);
            return currentVersion != onlineVersion;
        }
    }

    /// <summary>The download key, without line breaks.</summary>
    public string DownloadLocation => downloadLocation;

    /// <summary>The collection's folder under the content root.</summary>
    public string FolderLocation => folderLocation;

    /// <summary>The installed collection's version number; 0 when it has none or is not installed.</summary>
    public int CurrentVersion => currentVersion;

    /// <summary>Called once by the menu screen right after the card is made.</summary>
    public void SetUp(string?[] names, string downloadLocation, string thumbnailPath, int onlineVersion, bool growthPuzzle)
    {
        cardTransform.LocalAngleZ = Rng.Range(-2, 2);
        this.names = names;
        this.onlineVersion = onlineVersion;
        UpdateName();
        this.downloadLocation = CollectionFolder.CleanKey(downloadLocation);
        folderLocation = CollectionFolder.NameOf(this.downloadLocation);
        StartRoutine(QHelper.LoadTextureCoroutine(
            ContentLayout.LocalUrl(ContentLayout.MenuFolder + "/" + thumbnailPath), ShowThumbnail));
        Client().GetDownloadSize(this.downloadLocation, size =>
        {
            downloadSize = size;
            OnDownloadSizeKnown?.Invoke(this, EventArgs.Empty);
        });
        if (IsDownloaded) ReadInstalledVersion();
        UpdateView();
        this.growthPuzzle = growthPuzzle;
    }

    public void UpdateName() => cardNameText.Content = PuzzleName;

    /// <summary>Play view and colour thumbnail when installed; download view and grey thumbnail when not.</summary>
    public void UpdateView()
    {
        var installed = IsDownloaded;
        playView.SetActive(installed);
        downloadView.SetActive(!installed);
        thumbnail.Greyscale = !installed && grayScaleMaterial == Shading.Greyscale;
    }

    /// <summary>Loads the installed collection's marker picture for the menu's crossfade.</summary>
    public IEnumerator LoadMarkerTexture()
    {
        if (!downloadMarker) yield break;
        var markerPath = ContentLayout.CollectionPath(folderLocation) + "/marker.png";
        if (!IsDownloaded || !File.Exists(markerPath))
        {
            UpdateView();
            yield break;
        }
        yield return StartRoutine(QHelper.LoadTextureCoroutine(ContentLayout.LocalUrl(markerPath), texture =>
        {
            markerTexture = texture;
            UpdateView();
            OnMarkerLoadDone?.Invoke(this, EventArgs.Empty);
        }));
        UpdateView();
    }

    /// <summary>Opens the scan scene (or the growth puzzle scene) for an installed collection; nothing otherwise.</summary>
    public void OnPuzzleClick()
    {
        if (!IsDownloaded) return;
        PuzzleInfo.SelectPuzzle(Node.Name, folderLocation, growthPuzzle);
        SceneManager.LoadScene(growthPuzzle ? Scenes.Scenes.GrowthPuzzle : Scenes.Scenes.Scan);
    }

    /// <summary>Fetches the collection's archive and installs it under the content root.</summary>
    public void Download()
    {
        folderLocation = CollectionFolder.NameOf(downloadLocation);
        if (!CollectionFolder.IsSafe(folderLocation))
        {
            var message = $"Download refused: '{LogText.Excerpt(downloadLocation)}' names no usable collection folder.";
            Log.Error(message);
            DownloadFailed(new DownloadFailure(InstallFailure.Refused, message));
            return;
        }
        isDownloading = true;
        Client().DownloadAndExtractTar(downloadLocation, ContentLayout.Root + "/" + downloadLocation, true, DownloadDone, DownloadFailed);
    }

    /// <summary>Deletes the installed collection folder with everything in it.</summary>
    public void DeleteCollection()
    {
        if (!CollectionFolder.IsSafe(folderLocation))
        {
            Log.Error($"Delete refused: '{LogText.Excerpt(downloadLocation)}' names no usable collection folder.");
            return;
        }
        var folder = ContentLayout.CollectionPath(folderLocation);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        UpdateView();
    }

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect += Instance_OnLanguageSelect;
    }

    protected override void OnDisable()
    {
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect -= Instance_OnLanguageSelect;
    }

    protected override void OnDestroy()
    {
        markerTexture?.Release();
        thumbnail.Texture?.Release();
    }

    public void DumpState(IDictionary<string, object?> state)
    {
        state["installed"] = IsDownloaded;
        state["downloading"] = isDownloading;
    }

    private void Instance_OnLanguageSelect(object? sender, EventArgs e) => UpdateName();

    private void ShowThumbnail(Texture texture) => thumbnail.Texture = texture;

    private void DownloadDone()
    {
        if (IsDestroyed) return;
        ReadInstalledVersion();
        UpdateView();
        isDownloading = false;
        StartRoutine(LoadMarkerTexture());
        OnDownloadDone?.Invoke(this, EventArgs.Empty);
    }

    private void DownloadFailed(DownloadFailure failure)
    {
        if (IsDestroyed) return;
        LastFailure = failure;
        isDownloading = false;
        UpdateView();
        OnDownloadFailed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// The installed version from "version.txt"; 0 without one. A file that does not parse is logged
    /// and counts as 0, so the collection is offered an update that replaces it.
    /// </summary>
    private void ReadInstalledVersion()
    {
        currentVersion = 0;
        var path = ContentLayout.CollectionVersionPath(folderLocation);
        if (!File.Exists(path)) return;
        var text = QHelper.GetTextFromFile(ContentLayout.LocalUrl(path));
        if (VersionNumber.TryParse(text, out var version)) currentVersion = version;
        else Log.Error($"The version '{LogText.Excerpt(text.Trim())}' of the installed collection '{folderLocation}' is not a version number.");
    }

    private static AWSClient Client() =>
        AWSClient.Instance ?? throw new InvalidOperationException("The remote store client is not live.");
}
