namespace Engine.Ui;

/// <summary>A glyph's place in a font atlas (pixels, y down from the top row) and its offset from the pen.</summary>
public readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
