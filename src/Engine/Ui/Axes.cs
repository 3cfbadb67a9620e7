namespace Engine.Ui;

/// <summary>The axes along which a placed node spans its parent instead of keeping its own length.</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Both = X | Y,
}
