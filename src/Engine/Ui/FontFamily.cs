namespace Engine.Ui;

/// <summary>The bundled type families: Lato for body text, Quicksand for headings and buttons.</summary>
public enum FontFamily { Lato, Quicksand }
