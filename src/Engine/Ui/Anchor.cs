namespace Engine.Ui;

/// <summary>
/// A named point of a rectangle: where a node hangs in its parent, and which of its own points hangs
/// there (see <see cref="RectTransform.Place"/>).
/// </summary>
public enum Anchor
{
    TopLeft,
    TopCentre,
    TopRight,
    CentreLeft,
    Centre,
    CentreRight,
    BottomLeft,
    BottomCentre,
    BottomRight,
}
