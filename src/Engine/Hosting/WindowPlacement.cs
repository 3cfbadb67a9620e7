namespace Engine.Hosting;

/// <summary>
/// Where the desktop window stands: its size and upper-left corner in desktop pixels (no corner: let
/// it be centred), and whether it fills the screen. The size is the windowed one, also while full screen.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool FullScreen = false)
{
    /// <summary>The share of a screen a window takes when the size it asks for does not fit.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>
    /// The placement the window opens with on a screen at (<paramref name="screenX"/>, <paramref name="screenY"/>)
    /// of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels: a size that does not fit the
    /// screen becomes <see cref="ScreenShare"/> of it, so a window never opens larger than its screen; a corner
    /// that would put part of the window off the screen gives way to a centred window.
    /// </summary>
    public WindowPlacement FitTo(int screenX, int screenY, int screenWidth, int screenHeight)
    {
        var (width, height) = Width > 0 && Height > 0 && Width <= screenWidth && Height <= screenHeight
            ? (Width, Height)
            : ((int)(screenWidth * ScreenShare), (int)(screenHeight * ScreenShare));
        var onScreen = X is { } x && Y is { } y && x >= screenX && y >= screenY &&
                       x + width <= screenX + screenWidth && y + height <= screenY + screenHeight;
        return onScreen
            ? this with { Width = width, Height = height }
            : this with { Width = width, Height = height, X = screenX + (screenWidth - width) / 2, Y = screenY + (screenHeight - height) / 2 };
    }
}
