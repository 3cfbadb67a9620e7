using Engine.Core;
using Engine.Device;
using Engine.Ui;

namespace PuzzleAr.Localization;

/// <summary>
/// Opens the web address of a dictionary link that the user taps on a rich text label, through the
/// device's URL opener (web addresses only, never a shell). Taps beside a link, or on a link the
/// manager does not know, do nothing. The tap arrives through a ray-cast target on its node or
/// below it, usually the label itself.
/// </summary>
public sealed class RichTextHyperlink : Component, IPointerClickHandler
{
    /// <summary>Scene setting: the label whose links are tapped.</summary>
    public Text linkText = null!;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The label maps the screen point through its own drawing layer, camera or overlay alike.
        if (linkText.LinkAt(eventData.Position) is not { } id) return;
        if (LocalizationManager.Instance is { } manager && manager.IdLinks.TryGetValue(id, out var address))
            World.Devices.UrlOpener.Open(address);
    }
}
