using Engine.Core;

namespace Engine.Ui;

/// <summary>The drawing surface's size in pixels and its monitor's content scale: the window's, or fixed when headless.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    public static int Width => S.Width;

    public static int Height => S.Height;

    /// <summary>The monitor's content scale (2 on a screen set to draw everything twice as large); canvases never draw smaller than it asks.</summary>
    public static float ContentScale => S.ContentScale;

    public static void SetContentScale(float scale) => S.ContentScale = float.IsFinite(scale) && scale > 0 ? scale : 1f;

    public static void SetSize(int width, int height)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }

    private static State S => EngineContext.Current.Get<State>();

    private sealed class State
    {
        public int Width = DefaultWidth, Height = DefaultHeight;
        public float ContentScale = 1f;
    }
}
