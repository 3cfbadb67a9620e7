using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Engine.Ar;

/// <summary>
/// Draws an AR camera's frame: the camera picture filling the window, then every shown world graphic
/// (video surfaces, outlines, icons) in hierarchy order, later ones on top, projected through the camera.
/// </summary>
internal static class ArPainter
{
    public static void Paint(DrawList list, ArCamera camera)
    {
        var view = camera.View;
        if (camera.Background is { } picture)
        {
            var (topLeft, bottomRight) = view.FrameOnScreen;
            list.Add(picture, topLeft, new Vector2(bottomRight.X, topLeft.Y), bottomRight, new Vector2(topLeft.X, bottomRight.Y),
                Vector2.Zero, Vector2.One, Ui.Color.White);
        }
        var scene = World.CurrentScene.Roots;
        for (var i = 0; i < scene.Count; i++) Visit(scene[i], list, camera);
        var kept = World.KeptRoots;
        for (var i = 0; i < kept.Count; i++) Visit(kept[i], list, camera);
    }

    private static void Visit(Node node, DrawList list, ArCamera camera)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not WorldGraphic { IsActiveAndEnabled: true } graphic) continue;
            try { graphic.Paint(list, camera); }
            catch (Exception e) { Log.Exception(e, $"Drawing {graphic.GetType().Name} on '{node.Path}' failed"); }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], list, camera);
    }
}
