using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Media;

namespace Engine.Ar;

/// <summary>
/// Draws an AR camera's frame: the camera picture filling the window, then every shown video surface
/// and world graphic in hierarchy order (later ones on top), projected through the camera.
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
        var worldToCamera = camera.WorldToCamera;
        var scene = World.CurrentScene.Roots;
        for (var i = 0; i < scene.Count; i++) Visit(scene[i], list, camera, view, worldToCamera);
        var kept = World.KeptRoots;
        for (var i = 0; i < kept.Count; i++) Visit(kept[i], list, camera, view, worldToCamera);
    }

    private static void Visit(Node node, DrawList list, ArCamera camera, in ArView view, in Matrix4x4 worldToCamera)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            try
            {
                if (component is VideoSurface surface) DrawSurface(surface, list, view, node.WorldMatrix * worldToCamera);
                else if (component is WorldGraphic graphic) graphic.Paint(list, camera);
            }
            catch (Exception e) { Log.Exception(e, $"Drawing {component.GetType().Name} on '{node.Path}' failed"); }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], list, camera, view, worldToCamera);
    }

    private static void DrawSurface(VideoSurface surface, DrawList list, in ArView view, in Matrix4x4 toCamera)
    {
        if (surface.Material.MainTexture is not { } texture) return;
        ProjectedQuad.Draw(list, view, toCamera, surface.TopLeft, surface.TopRight, surface.BottomRight, surface.BottomLeft,
            texture, surface.Material.Color);
    }
}
