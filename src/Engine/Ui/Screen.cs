namespace Engine.Ui;

/// <summary>The drawing surface's size in pixels and its monitor's content scale: the window's, or fixed when headless.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The monitor's content scale (2 on a screen set to draw everything twice as large); canvases never draw smaller than it asks.</summary>
    public static float ContentScale { get; private set; } = 1f;

    public static void SetContentScale(float scale) => ContentScale = float.IsFinite(scale) && scale > 0 ? scale : 1f;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
