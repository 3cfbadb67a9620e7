/*
 * Runs the game loop over one UI scene in the global World, with and without painting. Setup
 * builds 250 cards of four nodes under a canvas and makes two loops that share the same polling
 * step and differ only in their draw callback. The gap between the two benchmarks is therefore the
 * cost of filling the draw list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Bench;

/// <summary>
/// The engine's cost per frame for a UI scene of 1,000 nodes: cards with images, labels and buttons
/// that each run an Update. Headless frames draw nothing; the painted variant adds filling the draw list.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private const int Cards = 250; // four nodes each
    private GameLoop headless = null!;
    private GameLoop painted = null!;
    private readonly CanvasPainter painter = new();
    private readonly DrawList drawList = new();

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Turns the card on each update by at most 3 either way; the sibling index shifts the
        /// phase, so neighbouring cards do not move in step.
        /// </summary>
        protected internal override void Update() => Node.LocalAngleZ = MathF.Sin((float)Time.TimeSinceStart + Node.SiblingIndex) * 3f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        World.Reset();
        Screen.SetSize(1280, 800);
        var canvasNode = World.CurrentScene.AddRoot(new Node("Canvas"));
        canvasNode.AddComponent(new Canvas());
        var rounded = RoundedSprites.Rounded(16);
        for (var i = 0; i < Cards; i++)
        {
            var card = new Node("card" + i, canvasNode);
            card.RectTransform.SizeDelta = new Vector2(120, 100);
            // Twenty columns, 60 apart, so the 120 × 100 cards overlap: card 249 is in column 9,
            // row 12, at (-60, 360).
            card.RectTransform.AnchoredPosition = new Vector2(i % 20 * 60 - 600, i / 20 * 60 - 360);
            card.AddComponent(new Image { Sprite = rounded, Type = ImageType.Sliced });
            card.AddComponent(new Spinner());
            var thumbnail = new Node("thumbnail", card);
            thumbnail.AddComponent(new Image { Color = Color.Hex("#3A86FF") });
            var label = new Node("name", card);
            label.AddComponent(new Text { Content = "Card " + i, FontSize = 18 });
            var button = new Node("button", card);
            var background = button.AddComponent(new Image { Sprite = rounded, Type = ImageType.Sliced });
            button.AddComponent(new Button { TargetGraphic = background });
        }
        var none = new NoInput();
        // Input is read before the event system runs, so events are handled with this frame's
        // input.
        void Poll()
        {
            Input.Poll(none);
            EventSystem.Process();
        }
        // The empty callback leaves polling and scene updates as the measured work.
        headless = new GameLoop(new FixedClock(), Poll, static () => { });
        painted = new GameLoop(new FixedClock(), Poll, () => painter.Paint(drawList));
        for (var i = 0; i < 3; i++) painted.RunFrame(); // lay out text and build atlases once
    }

    [Benchmark(Description = "headless frame, 1,000 UI nodes")]
    public void HeadlessFrame() => headless.RunFrame();

    [Benchmark(Description = "frame + draw list, 1,000 UI nodes")]
    public void PaintedFrame() => painted.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
