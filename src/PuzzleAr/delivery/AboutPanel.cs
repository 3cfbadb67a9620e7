using Engine.Core;
using Engine.Ui;
using PuzzleAr.Catalogue;
using PuzzleAr.Localization;

namespace PuzzleAr.Delivery;

/// <summary>
/// The information panel's facts, read each time it opens: the version, where the puzzles are kept,
/// which store they come from (never its credentials) and how many collections are installed.
/// </summary>
public sealed class AboutPanel : Component
{
    public const string InstalledKey = "$infoInstalled";

    /// <summary>Scene setting: the menu screen whose cards are counted.</summary>
    public ARMenu arMenu = null!;

    public Text versionText = null!;
    public Text contentRootText = null!;
    public Text storeText = null!;
    public TextAndProgressBar installed = null!;

    protected override void OnEnable() => Fill();

    /// <summary>The first opening again: the bar below wakes after this panel, and starts at 0 when it does.</summary>
    protected override void Start() => Fill();

    private void Fill()
    {
        versionText.Content = Program.Version;
        contentRootText.Content = ContentLayout.Root;
        storeText.Content = AWSClient.Instance?.awSScriptable?.PublicDescription ?? "";
        var cards = arMenu.PuzzleCollections;
        var count = cards.Count(card => card.IsDownloaded);
        var title = (LocalizationManager.Instance?.Search(InstalledKey) ?? InstalledKey) + $": {count} / {cards.Count}";
        installed.SetUp(title, cards.Count == 0 ? 0 : 100f * count / cards.Count);
    }
}
