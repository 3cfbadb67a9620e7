using Engine.Ui;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>The grid of cards follows the window: as many columns as fit, laid out again on a resize.</summary>
public sealed class MenuLayoutTests : MenuTest
{
    public override void Dispose()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    /// <summary>How many cards stand in each row, top row first.</summary>
    private List<int> CardsPerRow() =>
        Cards.GroupBy(card => MathF.Round(card.RectTransform.AnchoredPosition.Y)).Select(row => row.Count()).ToList();

    [Fact]
    public void The_cards_fill_as_many_columns_as_fit_and_reflow_when_the_window_narrows()
    {
        PutBucketMenu("1", string.Join("\n", Enumerable.Range(0, 7).Select(i => $"animals.png,packs/c{i}.tar,1,false,C{i}")));
        Screen.SetSize(1280, 800);
        StartMenu(cards: 7);
        RunFrames(2);
        Assert.Equal([4, 3], CardsPerRow());

        Screen.SetSize(900, 800);
        RunFrames(2);

        // The canvas keeps its scale floor of 1 there, so the row of three no longer fits and the grid reflows to two.
        Assert.Equal([2, 2, 2, 1], CardsPerRow());
        Assert.All(Cards, card => Assert.True(card.Node.ActiveInHierarchy));
    }
}
