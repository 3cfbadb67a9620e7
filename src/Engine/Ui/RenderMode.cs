namespace Engine.Ui;

/// <summary>Where a canvas draws: over the whole screen, or in front of a camera (the scan scenes).</summary>
public enum RenderMode { ScreenOverlay, Camera }
