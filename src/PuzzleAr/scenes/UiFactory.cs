using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>Builds the recurring pieces of the screens in code: canvases, panels, labels, buttons, sliders.</summary>
public static class UiFactory
{
    public static Node Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var node = scene.AddRoot(new Node(name));
        node.AddComponent(new Canvas { SortOrder = sortOrder, MinScaleFactor = Theme.ScaleFloor });
        return node;
    }

    /// <summary>
    /// A UI node hung from its parent's <paramref name="anchor"/> by its own <paramref name="origin"/>
    /// (the same point when not given) and moved by <paramref name="offset"/> (y up). Along a
    /// <paramref name="stretch"/> axis it spans the parent and <paramref name="size"/> is added to the
    /// parent's length there: −2 × m leaves m free on each side.
    /// </summary>
    public static Node Place(Node parent, string name, Anchor anchor, Anchor? origin = null, Axes stretch = Axes.None,
        Vector2 size = default, Vector2 offset = default)
    {
        var node = new Node(name, parent);
        var rect = node.RectTransform;
        rect.Place(anchor, origin ?? anchor, stretch);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return node;
    }

    /// <summary>A node covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0) =>
        Place(parent, name, Anchor.Centre, stretch: Axes.Both, size: new Vector2(-2 * inset));

    /// <summary>A rounded panel, with the soft card shadow when <paramref name="shadow"/> is set.</summary>
    public static Image Panel(Node node, Color color, float radius, bool shadow = false) =>
        node.AddComponent(new Image
        {
            Sprite = RoundedSprites.Rounded(radius),
            Type = ImageType.Sliced,
            Color = color,
            Shadow = shadow ? ShadowStyle.Soft(radius) : null,
        });

    public static Text Label(Node node, string content, Font font, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = node.AddComponent(new Text
        {
            Content = content,
            Font = font,
            FontSize = size,
            Color = color,
            Alignment = alignment,
            RaycastTarget = false,
        });
        return text;
    }

    /// <summary>A rounded button with a centred label that runs <paramref name="onClick"/>.</summary>
    public static Button Button(Node node, string label, Color color, Color labelColor, Action onClick)
    {
        var background = Panel(node, color, Theme.ButtonRadius);
        Label(Fill(node, "label"), label, Font.QuicksandBold, Theme.BodySize, labelColor, TextAnchor.MiddleCenter);
        var button = node.AddComponent(new Button { TargetGraphic = background });
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded button whose label is the dictionary's text for <paramref name="key"/>.</summary>
    public static Button LocalizedButton(Node node, string key, Color color, Color labelColor, Action onClick)
    {
        var button = Button(node, "", color, labelColor, onClick);
        node.Find("label")!.AddComponent(new TextLocalization { localizationKey = key });
        return button;
    }
}
