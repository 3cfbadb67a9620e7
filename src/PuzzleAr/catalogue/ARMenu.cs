using System.Collections;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Delivery;
using PuzzleAr.Localization;
using Quillfen;
using Quillfen.AR;

namespace PuzzleAr.Catalogue;

/// <summary>
/// The menu screen: has the installed menu brought up to date, reads the catalogue into a grid of
/// collection cards, feeds the installed collections' marker pictures to the crossfade, sets up the
/// settings screen, leads a first-time user through language, AR warning and settings, and keeps
/// checking for a newer menu in the bucket.
/// </summary>
public sealed class ARMenu : Component
{
    /// <summary>Seconds between two checks for a newer menu while connected; three times that while not.</summary>
    public const float UpdateCheckInterval = 10;

    /// <summary>Scene setting: the grid under which the cards are made.</summary>
    public SimpleGridLayoutGroup puzzlesParent = null!;

    /// <summary>Scene setting: builds one card.</summary>
    public Template puzzleCollectionTemplate = null!;

    /// <summary>Scene setting: the crossfade of marker pictures; may be absent.</summary>
    public RawImageFader? imageFader;

    /// <summary>Scene setting: the download manager and language screen.</summary>
    public SettingsCanvas settingsCanvas = null!;

    /// <summary>Scene setting: the once-per-run AR warning.</summary>
    public ARWarning arWarning = null!;

    /// <summary>Scene setting: shown when the bucket holds a newer menu.</summary>
    public Button updateButton = null!;

    private readonly List<PuzzleCollection> puzzleCollections = new();
    private bool firstBoot;

    /// <summary>The cards in catalogue order.</summary>
    public IReadOnlyList<PuzzleCollection> PuzzleCollections => puzzleCollections;

    /// <summary>No menu had been installed when the screen was made.</summary>
    public bool FirstBoot => firstBoot;

    protected override void Awake()
    {
        firstBoot = !File.Exists(ContentLayout.MenuVersionPath);
        var client = AWSClient.Instance ?? throw new InvalidOperationException("The remote store client must be live before the menu.");
        client.MenuSyncEnded += AWSClient_MenuSyncEnded;
        client.InitializeMenu(LoadMenu);
    }

    protected override void OnDestroy()
    {
        if (AWSClient.Instance is { } client) client.MenuSyncEnded -= AWSClient_MenuSyncEnded;
    }

    /// <summary>Reloads the menu scene, and once more if the bucket still holds a newer menu after that.</summary>
    public void UpdateMenu()
    {
        SceneManager.LoadScene(Scenes.Scenes.Menu);
        AWSClient.Instance?.IsMenuUpdated(updated =>
        {
            if (!updated) SceneManager.LoadScene(Scenes.Scenes.Menu);
        });
    }

    public void ShowSettings() => settingsCanvas.ShowSettings();

    private void LoadMenu()
    {
        if (IsDestroyed) return;
        var languages = LocalizationManager.Instance ?? throw new InvalidOperationException("The language manager must be live before the menu.");
        if (languages.Languages.Count == 0)
            languages.LoadLanguagesFromCSV(ContentLayout.LocalUrl(ContentLayout.MenuFolder + "/lang.csv"));
        MakeCards(QHelper.GetTextFromFile(ContentLayout.LocalUrl(ContentLayout.PuzzlesCsvPath)), languages.Languages.Count);

        StartRoutine(Coroutines.WaitFrames(1, puzzlesParent.BuildLayout));
        StartRoutine(LoadMarkers());
        settingsCanvas.SetUp();
        if (firstBoot)
            StartRoutine(Coroutines.WaitFrames(1, () => StartRoutine(Coroutines.WaitFrames(5, AskLanguage))));
        else
            arWarning.Node.SetActive(true);
        updateButton.Node.SetActive(false);
        StartRoutine(MenuUpdateChecker(UpdateCheckInterval));
    }

    /// <summary>
    /// One card per well-formed record. A malformed record is skipped with an error line and leaves
    /// no trace, not even in the names buffer that carries names over to the records after it.
    /// </summary>
    private void MakeCards(string catalogue, int languageCount)
    {
        var names = new string?[languageCount];
        var number = 0;
        foreach (var line in CatalogueRecord.Lines(catalogue))
        {
            number++;
            if (CatalogueRecord.Parse(line, out var error) is not { } record)
            {
                Log.Error($"Catalogue record {number} skipped, {error}: {LogText.Excerpt(line)}");
                continue;
            }
            for (var j = 0; j < names.Length && j < record.Names.Length; j++) names[j] = record.Names[j];
            var card = Instantiate(puzzleCollectionTemplate, puzzlesParent.Node).GetComponentInChildren<PuzzleCollection>(includeInactive: true)
                ?? throw new InvalidOperationException("The card template holds no PuzzleCollection.");
            puzzleCollections.Add(card);
            card.SetUp((string?[])names.Clone(), record.DownloadKey, record.Thumbnail, record.OnlineVersion, record.GrowthPuzzle);
            if (!card.IsDownloaded)
            {
                card.OnDownloadDone += PuzzleCollection_OnDownloadDone;
                card.OnMarkerLoadDone += PuzzleCollection_OnMarkerLoadDone;
            }
        }
    }

    /// <summary>
    /// The first run's language choice. A menu without languages offers no choice, and a panel without
    /// buttons could never be closed, so the warning follows at once then.
    /// </summary>
    private void AskLanguage()
    {
        if (LocalizationManager.Instance is { Languages.Count: > 0 }) settingsCanvas.ShowLanguage(ShowFirstWarning);
        else ShowFirstWarning();
    }

    /// <summary>After the language choice of a first run: the AR warning, and after it the settings screen.</summary>
    private void ShowFirstWarning()
    {
        arWarning.SetCloseAction(settingsCanvas.ShowSettings);
        arWarning.Node.SetActive(true);
    }

    /// <summary>
    /// A newer menu arrived after the installed one was shown: the menu scene is loaded again to show
    /// it, unless the user is busy with downloads or the settings screen; then the update button offers it.
    /// </summary>
    private void AWSClient_MenuSyncEnded(bool shownMenuIsOld)
    {
        if (!shownMenuIsOld || IsDestroyed) return;
        if (settingsCanvas.settingsView.ActiveSelf || puzzleCollections.Any(card => card.IsDownloading)) updateButton.Node.SetActive(true);
        else SceneManager.LoadScene(Scenes.Scenes.Menu);
    }

    private void PuzzleCollection_OnDownloadDone(object? sender, EventArgs e)
    {
        if (sender is PuzzleCollection card) card.OnDownloadDone -= PuzzleCollection_OnDownloadDone;
    }

    private void PuzzleCollection_OnMarkerLoadDone(object? sender, EventArgs e)
    {
        if (sender is PuzzleCollection card) card.OnMarkerLoadDone -= PuzzleCollection_OnMarkerLoadDone;
        UpdateFadeImages();
    }

    /// <summary>The marker pictures, strictly one after the other; the crossfade gets them all at the end.</summary>
    private IEnumerator LoadMarkers()
    {
        foreach (var card in puzzleCollections.ToArray())
        {
            yield return card.LoadMarkerTexture();
            yield return Wait.EndOfFrame;
        }
        yield return Wait.EndOfFrame;
        UpdateFadeImages();
    }

    /// <summary>Hands the crossfade the marker pictures of the installed collections, when there is one.</summary>
    private void UpdateFadeImages()
    {
        if (imageFader == null || puzzleCollections.Count == 0) return;
        var markers = puzzleCollections
            .Where(card => card.IsDownloaded && card.MarkerTexture != null)
            .Select(card => card.MarkerTexture!)
            .ToArray();
        if (markers.Length > 0) imageFader.SetTextures(markers);
    }

    /// <summary>Asks the bucket every <paramref name="interval"/> seconds while connected, probes every three intervals while not.</summary>
    private IEnumerator MenuUpdateChecker(float interval)
    {
        while (Node.ActiveInHierarchy)
        {
            var connected = false;
            yield return QHelper.CheckInternetConnection(answer => connected = answer);
            yield return Wait.EndOfFrame;
            if (connected)
            {
                AWSClient.Instance?.IsMenuUpdated(updated =>
                {
                    if (!updated && !IsDestroyed) updateButton.Node.SetActive(true);
                });
                yield return Wait.Seconds(interval);
            }
            else
            {
                yield return Wait.Seconds(2 * interval);
                yield return Wait.Seconds(interval);
            }
        }
    }
}
