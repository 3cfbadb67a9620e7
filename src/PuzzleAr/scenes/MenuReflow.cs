using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>
/// The menu's answer to a small window, since its sizes keep their floor: under
/// <see cref="NarrowWidth"/> the app name takes the heading size, and under <see cref="FullHeight"/>
/// the banner gives up height (down to <see cref="MenuScene.MinBannerHeight"/>) to the grid below it.
/// </summary>
public sealed class MenuReflow : Component
{
    public const float NarrowWidth = 760;
    public const float FullHeight = 800;

    public RectTransform banner = null!;
    public RectTransform grid = null!;
    public Text title = null!;

    protected override void LateUpdate()
    {
        var size = RectTransform.Size;
        title.FontSize = size.X < NarrowWidth ? Theme.HeadingSize : Theme.TitleSize;
        var spare = MathF.Max(0, FullHeight - size.Y);
        var height = MathF.Max(MenuScene.MinBannerHeight, MenuScene.BannerHeight - spare);
        if (banner.SizeDelta.Y == height) return;
        banner.SizeDelta = banner.SizeDelta with { Y = height };
        var top = MenuScene.GridTopBelow(height);
        grid.AnchoredPosition = grid.AnchoredPosition with { Y = -top };
        grid.SizeDelta = grid.SizeDelta with { Y = -(top + MenuScene.FooterHeight) };
    }
}
