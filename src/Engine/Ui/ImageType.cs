namespace Engine.Ui;

/// <summary>How an image fills its rectangle: stretched whole, or nine-sliced by the sprite's border.</summary>
public enum ImageType { Simple, Sliced }
