namespace Engine.Ui;

/// <summary>What a graphic needs to draw itself: its rectangle in its own space, where that lands on screen, and the canvas scale.</summary>
public readonly record struct UiFrame(Rect Rect, ScreenMapping Map, float ScaleFactor);
