namespace Engine.Ui;

/// <summary>One rasterized glyph: coverage bytes (top row first) and the offset of its top-left corner from the pen, y down.</summary>
public readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);
