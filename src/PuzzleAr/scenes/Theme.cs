using Engine.Ui;

namespace PuzzleAr.Scenes;

/// <summary>The palette, type and spacing every screen shares: warm paper, white cards, tomato and teal.</summary>
public static class Theme
{
    public static readonly Color Paper = Color.Hex("#FFF8EE");
    public static readonly Color Surface = Color.Hex("#FFFFFF");
    public static readonly Color Ink = Color.Hex("#2B2A33");
    public static readonly Color InkSecondary = Color.Hex("#6B6A75");
    public static readonly Color Primary = Color.Hex("#FF6B4A");
    public static readonly Color PrimaryPressed = Color.Hex("#E5553A");
    public static readonly Color Secondary = Color.Hex("#1FA39A");
    public static readonly Color Accent = Color.Hex("#FFC53D");
    public static readonly Color Danger = Color.Hex("#D64545");
    public static readonly Color Disabled = Color.Hex("#A9A8B0");
    public static readonly Color Track = Color.Hex("#EFE6DA");

    /// <summary>Laid over the menu behind a panel, so the panel stands out and the menu takes no taps.</summary>
    public static readonly Color Dim = new(0.17f, 0.16f, 0.2f, 0.45f);

    public const float TitleSize = 40;
    public const float HeadingSize = 28;
    public const float CardNameSize = 22;
    public const float BodySize = 18;
    public const float SmallSize = 15;

    // The spacing scale: every gap, inset and margin is one of these steps.
    public const float SpaceXS = 4;
    public const float SpaceS = 8;
    public const float SpaceM = 12;
    public const float SpaceL = 16;
    public const float SpaceXL = 24;
    public const float Space2XL = 32;
    public const float Space3XL = 48;

    /// <summary>Between the window's edge and the content.</summary>
    public const float Margin = Space2XL;

    /// <summary>Between the cards of a grid.</summary>
    public const float Gap = SpaceXL;

    /// <summary>The style guide's floors, in the window's own pixels: no text under 14, no target under 44.</summary>
    public const float MinTextPixels = 14;
    public const float MinTargetPixels = 44;

    /// <summary>The smallest target on any screen: the update pill's height.</summary>
    public const float SmallestTarget = 44;

    /// <summary>The canvas scale below which the smallest text or target would break its floor.</summary>
    public static readonly float ScaleFloor = MathF.Max(MinTextPixels / SmallSize, MinTargetPixels / SmallestTarget);

    public const float CardRadius = 16;
    public const float ButtonRadius = 12;
    public const float ButtonHeight = 48;

    /// <summary>Round icon buttons (settings, close) are this wide and high.</summary>
    public const float IconButtonSize = 48;

    /// <summary>Around the glyph inside a round icon button.</summary>
    public const float IconInset = 11;

    public static Font Heading => Font.QuicksandBold;
    public static Font Body => Font.LatoRegular;
}
