/*
 * Checks how the catalogue's picture faders choose and show their pictures. Choose is tested alone
 * with scripted draws, while the other tests put a fader on a node and run engine frames until
 * game time reaches a chosen second. Those times rest on a cycle of seven seconds: the picture is
 * swapped in the dark near 1 s, is bright again by 2.2 s, and the next swap comes near 8 s. Time
 * counts from the start of the test, so successive waits must name later and later moments.
 */
using Engine.Core;
using Engine.Media;
using Engine.Ui;
using PuzzleAr.Catalogue;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

public sealed class PictureFaderTests : EngineTest
{
    private const int FramesPerSecond = 60;
    private static readonly Color Black = new(0, 0, 0, 1);
    private readonly Texture a = new(2, 2, name: "a"), b = new(2, 2, name: "b"), c = new(2, 2, name: "c");

    /// <summary>
    /// Fixes the random sequence, so the faders draw the same pictures on each run of a test.
    /// </summary>
    public PictureFaderTests() => Rng.Seed(11);

    /// <summary>
    /// The image and the pictures are filled in before SetParent(null) is called, so the fader has
    /// both by the time the node gets its place.
    /// </summary>
    private static RawImageFader NewFader(Texture shown, params Texture[] textures)
    {
        var node = new Node("imageFader");
        var image = node.AddComponent(new RawImage { Texture = shown });
        node.AddComponent(new RawImageFader { image = image, textures = textures });
        node.SetParent(null);
        return node.GetComponent<RawImageFader>()!;
    }

    /// <summary>Runs until game time reaches <paramref name="seconds"/>, noting the colour of every frame.</summary>
    private List<Color> RunUntil(double seconds, RawImageFader fader)
    {
        var colours = new List<Color>();
        // The small margin absorbs rounding in the summed frame times; without it a sum just short
        // of the target would cost one extra frame. The target is an absolute time, so a moment
        // already reached gives an empty list.
        while (Time.TimeSinceStart < seconds - 1e-6)
        {
            RunFrames(1);
            colours.Add(fader.image.Color);
        }
        return colours;
    }

    /// <summary>A source that gives the listed draws in turn and counts them.</summary>
    private sealed class Draws(params int[] values)
    {
        public int Count { get; private set; }

        public int Next(int min, int max)
        {
            // Past the end of the list the last value repeats, so a single 0 can feed all 101
            // draws of the longest case.
            var value = values[Math.Min(Count, values.Length - 1)];
            Count++;
            // The range must match the three pictures, with the upper bound left out: indexes 0, 1
            // and 2.
            Assert.Equal((0, 3), (min, max));
            return value;
        }
    }

    /// <summary>
    /// With the first picture shown, the draws 0, 1, 2 take three tries: 0 and 1 both give the
    /// shown texture and 2 differs. A lone 0 never differs, so the choice gives up after 101 draws
    /// and returns the shown picture. With nothing shown (-1) the first draw stands.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, -1, 1, 1)]
    [InlineData(new[] { 0, 0, 2 }, 0, 2, 3)]
    [InlineData(new[] { 0, 1, 2 }, 0, 2, 3)]
    [InlineData(new[] { 0 }, 0, 0, 101)]
    [InlineData(new[] { 1 }, 2, 1, 1)]
    public void The_next_picture_is_drawn_again_while_it_is_the_one_shown_at_most_101_draws_in_all(int[] draws, int shown, int chosen, int drawCount)
    {
        // The same texture stands at 0 and 1: drawing either of them while it is shown draws again.
        Texture[] pictures = [a, a, b];
        var source = new Draws(draws);

        var next = PictureFader<Texture>.Choose(pictures, shown < 0 ? null : pictures[shown], source.Next);

        Assert.Same(pictures[chosen], next);
        Assert.Equal(drawCount, source.Count);
    }

    [Fact]
    public void With_two_pictures_the_crossfade_alternates_and_only_the_tint_changes()
    {
        var fader = NewFader(a, a, b);
        var shown = new List<Texture?>();
        var colours = new List<Color>();
        for (var cycle = 1; cycle <= 4; cycle++)
        {
            // Stops at 4, 11, 18 and 25 s, in the bright part of four successive cycles, three
            // seconds after each swap.
            colours.AddRange(RunUntil(7 * cycle - 3, fader));
            shown.Add(fader.image.Texture);
        }

        Assert.Equal([b, a, b, a], shown);
        Assert.All(colours, colour => Assert.Equal(1f, colour.A));
        Assert.Contains(Black, colours);
        Assert.Equal(Color.White, colours[^1]);
    }

    [Fact]
    public void The_first_choice_comes_after_the_first_fade_to_black()
    {
        var fader = NewFader(a, a, b);

        // Two frames before the first second the old picture must still be there, dark but not yet
        // black, so a swap made too early would be caught.
        var fadingOut = RunUntil(1.0 - 2.0 / FramesPerSecond, fader);
        Assert.Same(a, fader.image.Texture);
        Assert.True(fadingOut[^1].R < 0.2f && fadingOut[^1].R > 0f, $"nearly black before the switch, was {fadingOut[^1]}");

        // Three frames past the first second the new picture is in place and still dark, which
        // shows that the swap itself happens out of sight.
        RunUntil(1.0 + 3.0 / FramesPerSecond, fader);
        Assert.Same(b, fader.image.Texture);
        Assert.True(fader.image.Color.R < 0.2f);
    }

    [Fact]
    public void A_list_handed_over_while_a_picture_shows_is_used_at_the_next_choice_and_not_before()
    {
        var fader = NewFader(a, a, b);
        RunUntil(3, fader);
        Assert.Same(b, fader.image.Texture);

        // The new list arrives at 3 s, but the next choice falls near 8 s: 7.9 s still shows the
        // old picture and 8.2 s the new one.
        fader.SetTextures([c]);
        RunUntil(7.9, fader);
        Assert.Same(b, fader.image.Texture);
        RunUntil(8.2, fader);
        Assert.Same(c, fader.image.Texture);
    }

    [Fact]
    public void A_single_picture_darkens_to_black_and_brightens_again_every_cycle()
    {
        var fader = NewFader(a, a);

        for (var cycle = 0; cycle < 2; cycle++)
        {
            // Stops at 2.2 s and 9.2 s. The second list starts where the first ended, so the black
            // found in it belongs to the second cycle.
            var colours = RunUntil(7 * cycle + 2.2, fader);
            Assert.Contains(Black, colours);
            Assert.Equal(Color.White, fader.image.Color);
            Assert.Same(a, fader.image.Texture);
        }
    }

    [Fact]
    public void The_sprite_twin_cycles_its_sprites_the_same_way()
    {
        Sprite first = new(a), second = new(b);
        var node = new Node("imageFader");
        var image = node.AddComponent(new Image { Sprite = first });
        var fader = node.AddComponent(new ImageFader { image = image, sprites = [first, second] });
        node.SetParent(null);

        var shown = new List<Sprite?>();
        while (shown.Count < 3)
        {
            RunFrames(1);
            // The threshold moves on with the number of samples, giving one sample each at 4, 11
            // and 18 s.
            if (Time.TimeSinceStart >= 7 * shown.Count + 4) shown.Add(image.Sprite);
        }
        // Handed over at 18 s while the second sprite shows; the choice near 22 s must take it up,
        // well before the check at 26 s.
        fader.SetSprites([first]);
        while (Time.TimeSinceStart < 26) RunFrames(1);

        Assert.Equal([second, first, second], shown);
        Assert.Same(first, image.Sprite);
    }
}
