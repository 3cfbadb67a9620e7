namespace Engine.Ui;

/// <summary>
/// A character placed by a layout: pen position from the rectangle's upper-left corner (y down to the
/// baseline), its advance, its face, its rich-text colour and link (−1 for none).
/// </summary>
public readonly record struct LaidGlyph(int Codepoint, Font Font, float X, float Baseline, float Advance, int Line, Color? Color, int Link);
