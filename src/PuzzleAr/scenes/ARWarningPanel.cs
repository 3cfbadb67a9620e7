/*
 * Builds a hidden warning dialog in code. Build stretches a dimming sheet over the given layer,
 * puts a fixed-size card with a title, a paragraph and one button on it, and returns the ARWarning
 * component attached to the sheet. Every text is created empty and paired with a localization key,
 * so no wording is kept here. The sheet is left inactive, and the returned component is the
 * caller's handle to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Quillfen.AR;
using Quillfen.SimpleLocalization;

namespace PuzzleAr.Scenes;

/// <summary>The AR warning over the dimmed menu: a short paragraph and one big confirm button. Starts hidden.</summary>
public static class ARWarningPanel
{
    private const float Width = 600;
    private const float Height = 300;

    public static ARWarning Build(Node layer)
    {
        var node = UiFactory.Fill(layer, nameof(ARWarning));
        node.AddComponent(new Image { Color = Theme.Dim });
        var panel = UiFactory.Place(node, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        UiFactory.Panel(panel, Theme.Surface, Theme.CardRadius, shadow: true);
        Localized(UiFactory.Place(panel, "title", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(-64, 40)),
            "$arWarningTitle", Theme.Heading, Theme.HeadingSize, TextAnchor.MiddleCenter);
        // Leaves the paragraph 520 by 104, from 88 to 192 below the card's top. The button begins
        // at 212, so a longer translation has little spare room.
        var text = Localized(UiFactory.Place(panel, "text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(-80, -196)),
            "$arWarning", Theme.Body, Theme.BodySize, TextAnchor.UpperCenter);
        text.LineSpacing = 1.3f;
        // Must exist before the button, whose click handler is this instance's method.
        var warning = node.AddComponent(new ARWarning());
        var okay = UiFactory.Place(panel, "okayButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(280, 56));
        UiFactory.Button(okay, "", Theme.Primary, Color.White, warning.OnOkayClick);
        okay.Find("label")!.AddComponent(new TextLocalization { localizationKey = "$arWarningOkay" });
        node.SetActive(false);
        return warning;
    }

    private static Text Localized(Node node, string key, Font font, float size, TextAnchor alignment)
    {
        var label = UiFactory.Label(node, "", font, size, Theme.Ink, alignment);
        node.AddComponent(new TextLocalization { localizationKey = key });
        return label;
    }
}
