/*
 * Checks the tween routines for scale, position and colour, each in a form that starts from the
 * current value and one that is given its start. The clock step of 0.25 s and a linear tween of 1
 * s make each frame a quarter of the way, so expected values can be worked out by hand. The
 * theories take their targets from case records, which wrap a property and its two tweens in
 * delegates. RoutineHost starts a routine inside an Update, and Complete notes the frame in which
 * the tween reports its end.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Media;
using Engine.Ui;
using TestSupport;
using static Quillfen.Coroutines;

namespace PuzzleAr.Tests.Uikit;

public class ConvenienceTweenTests : EngineTest
{
    // Made in the constructor body: field initializers run before the base resets the world.
    private readonly RoutineHost host;
    /// <summary>
    /// Frame of the latest completion; 0 means that no tween has completed, as the routines first
    /// run in frame 1.
    /// </summary>
    private int completedAt;

    public ConvenienceTweenTests()
    {
        Clock.Step = 0.25f;
        host = RoutineHost.Create();
    }

    private void Complete() => completedAt = Time.FrameCount;

    /// <summary>
    /// The routine takes its first step in the frame that starts it, so after this call the target
    /// is already a quarter of the way along. A second call within a test uses the next frame, not
    /// frame 1.
    /// </summary>
    private void StartInFirstFrame(IEnumerator routine)
    {
        host.InNextUpdate(() => host.StartRoutine(routine));
        RunFrames(1);
    }

    /// <summary>A property of some target: how to read and write it, and its tween from the current value and from a given start.</summary>
    public sealed record Vector3Case(
        string Name,
        Func<Node, Vector3> Read,
        Action<Node, Vector3> Write,
        Func<Node, Vector3, Action, IEnumerator> FromCurrent,
        Func<Node, Vector3, Vector3, Action, IEnumerator> FromStart)
    {
        /// <summary>
        /// Names the case in test output; the text generated for a record would list its delegates
        /// instead.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Vector3Case> Vector3Cases => new()
    {
        new("local scale", n => n.LocalScale, (n, v) => n.LocalScale = v,
            (n, e, done) => LocalScaleLerp(n, e, 1f, LerpType.Linear, done),
            (n, s, e, done) => LocalScaleLerp(n, s, e, 1f, LerpType.Linear, done)),
        new("local position", n => n.LocalPosition, (n, v) => n.LocalPosition = v,
            (n, e, done) => LocalPositionLerp(n, e, 1f, LerpType.Linear, done),
            (n, s, e, done) => LocalPositionLerp(n, s, e, 1f, LerpType.Linear, done)),
        new("world position", n => n.Position, (n, v) => n.Position = v,
            (n, e, done) => PositionLerp(n, e, 1f, LerpType.Linear, done),
            (n, s, e, done) => PositionLerp(n, s, e, 1f, LerpType.Linear, done)),
    };

    /// <summary>A node under a moved and scaled parent, so that local and world values differ.</summary>
    private static Node NodeUnderParent()
    {
        // With this parent a world x of 5 is a local x of (5 - 100) / 2 = -47.5, so a tween that
        // confused the two spaces would miss its expected value.
        var parent = World.CurrentScene.AddRoot(new Node("parent") { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 2) });
        return new Node("target", parent);
    }

    [Theory]
    [MemberData(nameof(Vector3Cases))]
    public void TheFormWithoutAStartReadsThePropertyAtTheCallAndWritesItEveryStep(Vector3Case property)
    {
        var node = NodeUnderParent();
        property.Write(node, new Vector3(1, 1, 1));
        // The start must be read during this call. An iterator body does not run until its first
        // step, so a read in there would pick up the 50 written below and give x = 50 - 45 / 4 =
        // 38.75 instead of 1 + 4 / 4 = 2.
        var routine = property.FromCurrent(node, new Vector3(5, 9, 1), Complete);
        property.Write(node, new Vector3(50, 50, 50)); // changed after the call: not the start
        StartInFirstFrame(routine);
        AssertClose(new Vector3(2, 3, 1), property.Read(node));

        // Frames 2 to 4 bring the tween to its end value, but the callback comes one frame later,
        // in frame 5. Code that waits for completion therefore sees the end value for one full
        // frame first.
        RunFrames(3);
        AssertClose(new Vector3(5, 9, 1), property.Read(node));
        Assert.Equal(0, completedAt);
        RunFrames(1);
        AssertClose(new Vector3(5, 9, 1), property.Read(node));
        Assert.Equal(5, completedAt);
    }

    [Theory]
    [MemberData(nameof(Vector3Cases))]
    public void TheFormWithAStartOverwritesWhateverElseChangedTheProperty(Vector3Case property)
    {
        var node = NodeUnderParent();
        StartInFirstFrame(property.FromStart(node, new Vector3(0, 0, 0), new Vector3(4, 8, 0), Complete));
        // Frame 1 wrote (1, 2, 0). Frame 2 must write the halfway point (2, 4, 0) computed from
        // the given start, not continue from the value set here.
        property.Write(node, new Vector3(-7, -7, -7));
        RunFrames(1);

        AssertClose(new Vector3(2, 4, 0), property.Read(node));
    }

    [Fact]
    public void AnchoredPositionLerpMovesTheRectangleFromItsPositionAtTheCall()
    {
        var rect = new Node("panel").RectTransform;
        rect.AnchoredPosition = new Vector2(10, 20);
        var routine = AnchoredPositionLerp(rect, new Vector2(50, -20), 1f, LerpType.Linear, Complete);
        // Must not become the start: a quarter of the way from (10, 20) to (50, -20) is (20, 10),
        // from zero it would be (12.5, -5).
        rect.AnchoredPosition = Vector2.Zero;
        StartInFirstFrame(routine);
        Assert.Equal(new Vector2(20, 10), rect.AnchoredPosition);

        RunFrames(4);
        Assert.Equal(new Vector2(50, -20), rect.AnchoredPosition);
        Assert.Equal(5, completedAt);

        StartInFirstFrame(AnchoredPositionLerp(rect, new Vector2(0, 0), new Vector2(8, 4), 1f, LerpType.Linear, Complete));
        Assert.Equal(new Vector2(2, 1), rect.AnchoredPosition);
    }

    /// <summary>A tinted target: how to read and write its colour, and its two tween forms.</summary>
    public sealed record ColorCase(
        string Name,
        Func<object> Create,
        Func<object, Color> Read,
        Action<object, Color> Write,
        Func<object, Color, Action, IEnumerator> FromCurrent,
        Func<object, Color, Color, Action, IEnumerator> FromStart)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The targets are typed as object so that one record serves five classes; the cast in each
    /// lambda selects the matching ColorLerp overload. Create is a delegate because the target has
    /// to be made inside the test, after the base has reset the world.
    /// </summary>
    public static TheoryData<ColorCase> ColorCases => new()
    {
        new("material", () => new Material(), t => ((Material)t).Color, (t, c) => ((Material)t).Color = c,
            (t, e, done) => ColorLerp((Material)t, e, 1f, LerpType.Linear, done),
            (t, s, e, done) => ColorLerp((Material)t, s, e, 1f, LerpType.Linear, done)),
        new("scene sprite", () => new Node("sprite").AddComponent(new SpriteRenderer()),
            t => ((SpriteRenderer)t).Color, (t, c) => ((SpriteRenderer)t).Color = c,
            (t, e, done) => ColorLerp((SpriteRenderer)t, e, 1f, LerpType.Linear, done),
            (t, s, e, done) => ColorLerp((SpriteRenderer)t, s, e, 1f, LerpType.Linear, done)),
        new("texture image", () => new Node("raw").AddComponent(new RawImage()),
            t => ((RawImage)t).Color, (t, c) => ((RawImage)t).Color = c,
            (t, e, done) => ColorLerp((RawImage)t, e, 1f, LerpType.Linear, done),
            (t, s, e, done) => ColorLerp((RawImage)t, s, e, 1f, LerpType.Linear, done)),
        new("image", () => new Node("image").AddComponent(new Image()),
            t => ((Image)t).Color, (t, c) => ((Image)t).Color = c,
            (t, e, done) => ColorLerp((Image)t, e, 1f, LerpType.Linear, done),
            (t, s, e, done) => ColorLerp((Image)t, s, e, 1f, LerpType.Linear, done)),
        new("text label", () => new Node("label").AddComponent(new Text()),
            t => ((Text)t).Color, (t, c) => ((Text)t).Color = c,
            (t, e, done) => ColorLerp((Text)t, e, 1f, LerpType.Linear, done),
            (t, s, e, done) => ColorLerp((Text)t, s, e, 1f, LerpType.Linear, done)),
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ColorLerpTintsItsTargetFromTheColourAtTheCall(ColorCase target)
    {
        var tinted = target.Create();
        target.Write(tinted, new Color(0, 0, 0, 1));
        var routine = target.FromCurrent(tinted, new Color(1, 0.5f, 0, 0), Complete);
        // Starting from white would give (1, 0.875, 0.75, 0.75) after a quarter. The expected
        // colour starts from opaque black, and its alpha falls from 1 to 0.75, so alpha is tweened
        // like the other channels. The fractions are exact in binary, which allows plain equality.
        target.Write(tinted, Color.White);
        StartInFirstFrame(routine);
        Assert.Equal(new Color(0.25f, 0.125f, 0, 0.75f), target.Read(tinted));

        RunFrames(4);
        Assert.Equal(new Color(1, 0.5f, 0, 0), target.Read(tinted));
        Assert.Equal(5, completedAt);
    }

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void ColorLerpWithAStartBeginsThere(ColorCase target)
    {
        var tinted = target.Create();
        // No colour is written beforehand, so the result rests on the given start alone: a quarter
        // of green and of alpha.
        StartInFirstFrame(target.FromStart(tinted, new Color(0, 0, 0, 0), new Color(0, 1, 0, 1), Complete));

        Assert.Equal(new Color(0, 0.25f, 0, 0.25f), target.Read(tinted));
    }

    /// <summary>
    /// World positions pass through the parent's offset and scale, which can round, so a small
    /// distance is allowed.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
