/*
 * Base for layout tests: it puts an empty layout node under a canvas and offers helpers to add
 * children and read them back by index. A derived class sizes the node and adds the layout
 * component under test.
 */
using System.Numerics;
using Engine.Core;
using TestSupport;

namespace PuzzleAr.Tests.Uikit;

/// <summary>A layout node of a given size under a canvas, and children for it.</summary>
public abstract class LayoutTest : EngineTest
{
    protected readonly Node layout;

    protected LayoutTest()
    {
        var canvas = World.CurrentScene.AddRoot(new Node("canvas"));
        canvas.RectTransform.SizeDelta = new Vector2(1280, 800);
        layout = new Node("layout", canvas);
    }

    protected Node AddChild(float width, float height, float pivot = 0.5f, bool active = true) =>
        AddChild(width, height, new Vector2(pivot, pivot), active);

    protected Node AddChild(float width, float height, Vector2 pivot, bool active = true)
    {
        // The name is built before the node joins its parent, so the number equals the index that
        // PositionOf and SizeOf take. Inactive children take up an index too.
        var child = new Node($"child{layout.Children.Count}", layout);
        child.RectTransform.SizeDelta = new Vector2(width, height);
        child.RectTransform.Pivot = pivot;
        child.SetActive(active);
        return child;
    }

    /// <summary>
    /// Measured at the child's pivot: its centre by default, its lower left corner with pivot 0.
    /// </summary>
    protected Vector2 PositionOf(int child) => layout.Children[child].RectTransform.AnchoredPosition;

    protected Vector2 SizeOf(int child) => layout.Children[child].RectTransform.SizeDelta;

    protected static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
