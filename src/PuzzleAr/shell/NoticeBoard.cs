using System.Numerics;
using Engine.Core;
using Engine.Ui;
using PuzzleAr.Localization;
using Quillfen;

namespace PuzzleAr.Shell;

/// <summary>
/// Shows the open <see cref="Notices"/> as cards stacked up from the bottom of its node, newest on
/// top, in the chosen language. A card closes with its button, or with Escape or Enter while it is
/// the top-most panel.
/// </summary>
public sealed class NoticeBoard : Component
{
    /// <summary>Scene setting: builds one card, with a label for the text, a close button and a key panel in its tree.</summary>
    public Template noticeTemplate = null!;

    public float bottom = 56;
    public float spacing = 12;

    /// <summary>The card's height above its text's.</summary>
    public float padding = 40;

    private readonly List<(Notice Notice, Node Card, Text Label)> cards = new();

    /// <summary>The notices shown, oldest first.</summary>
    public IEnumerable<Notice> Shown => cards.Select(c => c.Notice);

    protected override void OnEnable()
    {
        Notices.Changed += Refresh;
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect += Instance_OnLanguageSelect;
        Refresh();
    }

    protected override void OnDisable()
    {
        Notices.Changed -= Refresh;
        if (LocalizationManager.Instance is { } manager) manager.OnLanguageSelect -= Instance_OnLanguageSelect;
    }

    public void Instance_OnLanguageSelect(object? sender, EventArgs arguments) => Refresh();

    protected override void LateUpdate()
    {
        // Cards take their text's height, which follows their width; stacked from the bottom up.
        var y = bottom;
        foreach (var (_, card, label) in cards)
        {
            var rect = card.RectTransform;
            rect.SizeDelta = rect.SizeDelta with { Y = label.RenderedHeight + padding };
            rect.AnchoredPosition = new Vector2(0, y);
            y += rect.SizeDelta.Y + spacing;
        }
    }

    private void Refresh()
    {
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            if (Notices.Open.Contains(cards[i].Notice)) continue;
            DestroyImmediate(cards[i].Card);
            cards.RemoveAt(i);
        }
        foreach (var notice in Notices.Open)
            if (cards.All(c => c.Notice != notice)) cards.Add(Build(notice));
        Func<string, string>? search = LocalizationManager.Instance is { } manager ? manager.Search : null;
        foreach (var (notice, _, label) in cards) label.Content = notice.Text(search);
        LateUpdate();
    }

    private (Notice, Node, Text) Build(Notice notice)
    {
        var card = Instantiate(noticeTemplate, Node);
        var label = card.GetComponentInChildren<Text>(includeInactive: true) ?? throw new InvalidOperationException("The notice template holds no label.");
        var close = card.GetComponentInChildren<Button>(includeInactive: true) ?? throw new InvalidOperationException("The notice template holds no close button.");
        var keys = card.GetComponentInChildren<KeyPanel>(includeInactive: true) ?? throw new InvalidOperationException("The notice template holds no key panel.");
        void Dismiss() => Notices.Dismiss(notice);
        close.OnClick.AddListener(Dismiss);
        keys.Back = keys.Submit = Dismiss;
        return (notice, card, label);
    }
}
