namespace Engine.Ui;

/// <summary>One character of a label with the style rich-text tags gave it.</summary>
public readonly record struct StyledChar(int Codepoint, bool Bold, Color? Color, int Link);
