using System.Numerics;
using Engine.Media;

namespace Engine.Ui;

/// <summary>A glyph ready to draw: its box from the rectangle's upper-left corner (y down), atlas coordinates and rich-text colour.</summary>
public readonly record struct GlyphQuad(Texture Texture, float Left, float Top, float Right, float Bottom, Vector2 UvTopLeft, Vector2 UvBottomRight, Color? Color);
