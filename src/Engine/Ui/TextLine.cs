namespace Engine.Ui;

/// <summary>One laid-out line: its top (down from the rectangle's top), its width and its glyphs.</summary>
public readonly record struct TextLine(float Top, float Width, int FirstGlyph, int GlyphCount);
