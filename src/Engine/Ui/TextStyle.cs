namespace Engine.Ui;

/// <summary>The settings that shape a label's layout; a change of any of them lays the text out again.</summary>
public readonly record struct TextStyle(Font Font, float Size, float LineSpacing, TextAnchor Alignment, bool Wrap)
{
    /// <summary>Lines are 1.3 em apart at a line spacing of 1.</summary>
    public const float BaseLineHeight = 1.3f;

    public float LineHeight => Size * BaseLineHeight * LineSpacing;
}
