/*
 * Paints the running scene into a fresh draw list and takes a card as drawn when a quad carries
 * its thumbnail's texture. The test compares the first and last of forty cards at both ends of the
 * scroll range.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Ui;

namespace PuzzleAr.Tests.Catalogue;

/// <summary>A long menu draws the cards in view only; the others cost nothing until scrolled in.</summary>
public sealed class MenuCullingTests : MenuTest
{
    private readonly CanvasPainter painter = new();

    private bool Drawn(int card)
    {
        var list = new DrawList();
        painter.Paint(list);
        return list.Quads.Any(q => q.Texture == Cards[card].thumbnail.Texture);
    }

    [Fact]
    public void Cards_below_the_view_are_not_drawn_until_scrolled_into_it()
    {
        // The cards name the same picture, so Drawn can tell them apart only because each card's
        // texture is its own.
        PutBucketMenu("1", string.Join("\n", Enumerable.Range(0, 40).Select(i => $"animals.png,packs/c{i}.tar,1,false,C{i}")));
        Screen.SetSize(1280, 800);
        StartMenu(cards: 40);
        RunFramesUntilThumbnailsLoaded();
        RunFrames(2);

        Assert.True(Drawn(0));
        Assert.False(Drawn(39));

        var scroll = World.FindObjectOfType<ScrollView>()!;
        scroll.ScrollTo(scroll.MaxOffset);
        RunFrames(1);

        Assert.False(Drawn(0));
        Assert.True(Drawn(39));
    }
}
