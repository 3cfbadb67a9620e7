using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Visits the graphics of the shown canvases bottom-most first: layers by sort order, inside a layer
/// depth first in child order, skipping inactive nodes and disabled graphics. Transforms are
/// composed top-down once per node, and masks narrow the clip rectangle (screen pixels, at most the
/// screen) for the subtree below them; a subtree under <see cref="CullBounds"/> outside the clip is
/// skipped, and told of with <see cref="OnNear"/> while it is within one clip's size of it. Each walk
/// marks such subtrees in or out of view (<see cref="World.SetInView"/>), so that the frame's updates
/// pass by what no one sees, and brings one that comes into view up to date (<see cref="World.CatchUp"/>).
/// </summary>
public abstract class UiWalker
{
    private Rect[] clips = new Rect[8];
    private int clipDepth;
    private float scale;
    private float screenHeight;

    /// <summary>The clip rectangle in screen pixels (x, y the upper-left corner) of the graphic being visited.</summary>
    protected Rect CurrentClip => clips[clipDepth];

    protected void WalkLayers()
    {
        screenHeight = Screen.Height;
        var layers = Canvas.Layers();
        for (var l = 0; l < layers.Count; l++)
        {
            var canvas = layers[l];
            scale = canvas.ScaleFactor;
            clipDepth = 0;
            clips[0] = new Rect(0, 0, Screen.Width, Screen.Height);
            var node = canvas.Node;
            var rect = node.RectTransform;
            var size = rect.Size;
            Visit(node, node.WorldMatrix, size, rect.Rect);
        }
    }

    protected abstract void VisitGraphic(Graphic graphic, in UiFrame frame);

    /// <summary>A culled subtree close to the clip: it may come into view soon.</summary>
    protected virtual void OnNear(Node node) { }

    protected virtual void OnPushClip(Rect screenRect) { }

    protected virtual void OnPopClip() { }

    private void Visit(Node node, in Matrix4x4 world, Vector2 size, Rect rect)
    {
        var map = ScreenMapping.FromWorld(world, scale, screenHeight);
        if (node.GetComponent<CullBounds>() is { IsActiveAndEnabled: true } bounds)
        {
            var box = map.Bounds(rect.Grown(bounds.Margin));
            var clip = CurrentClip;
            var inView = box.Overlaps(clip);
            if (inView == node.OutOfView)
            {
                World.SetInView(node, inView);
                if (inView) World.CatchUp(node);
            }
            if (!inView)
            {
                if (box.Overlaps(new Rect(clip.X - clip.Width, clip.Y - clip.Height, 3 * clip.Width, 3 * clip.Height))) OnNear(node);
                return;
            }
        }
        var masked = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                try { VisitGraphic(graphic, new UiFrame(rect, map, scale)); }
                catch (Exception e) { Log.Exception(e, $"Drawing {graphic} failed"); }
            }
            else if (component is RectMask && component.IsActiveAndEnabled && !masked)
            {
                masked = true;
                PushClip(map.Bounds(rect));
            }
        }
        var children = node.Children;
        var hasRect = node.HasRect;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            Vector3 position;
            Vector2 childSize;
            Rect childRect;
            if (child.HasRect)
            {
                var r = child.RectTransform;
                var parentSize = hasRect ? size : Vector2.Zero;
                var parentMin = hasRect ? rect.Min : Vector2.Zero;
                childSize = parentSize * (r.AnchorMax - r.AnchorMin) + r.SizeDelta;
                childRect = new Rect(-r.Pivot.X * childSize.X, -r.Pivot.Y * childSize.Y, childSize.X, childSize.Y);
                var anchored = parentMin + parentSize * (r.AnchorMin + (r.AnchorMax - r.AnchorMin) * r.Pivot) + r.AnchoredPosition;
                position = new Vector3(anchored, 0);
            }
            else
            {
                position = child.LocalPosition;
                childSize = Vector2.Zero;
                childRect = default;
            }
            Visit(child, Local(child, position) * world, childSize, childRect);
        }
        if (masked) PopClip();
    }

    /// <summary>The node's local matrix (scale, then rotation, then translation), without the general case's work when it is plain.</summary>
    private static Matrix4x4 Local(Node node, Vector3 position)
    {
        var rotation = node.LocalRotation;
        var local = rotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(rotation);
        var s = node.LocalScale;
        if (s != Vector3.One)
        {
            local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
            local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
            local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        }
        local.M41 = position.X;
        local.M42 = position.Y;
        local.M43 = position.Z;
        return local;
    }

    private void PushClip(Rect screenRect)
    {
        if (clipDepth + 1 == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth + 1] = screenRect.Intersect(clips[clipDepth]);
        clipDepth++;
        OnPushClip(screenRect);
    }

    private void PopClip()
    {
        clipDepth--;
        OnPopClip();
    }
}
