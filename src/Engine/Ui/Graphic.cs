using Engine.Core;
using Engine.Drawing;

namespace Engine.Ui;

/// <summary>
/// Something a canvas draws in its node's rectangle. Drawn in hierarchy order (later siblings on top)
/// while enabled and active in the hierarchy; a ray-cast target receives the pointer.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The graphic's own colour (and opacity); tweens animate it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Drawn in shades of grey (thumbnails of collections not yet installed).</summary>
    public bool Greyscale { get; set; }

    /// <summary>The state look a control lays over <see cref="Color"/>.</summary>
    public ColorTint Tint { get; set; } = ColorTint.None;

    /// <summary>The colour actually drawn.</summary>
    public Color DrawColor => Tint.Apply(Color);

    protected Shading Shading => Greyscale ? Shading.Greyscale : Shading.Normal;

    /// <summary>Adds this graphic's quads to <paramref name="list"/>.</summary>
    public abstract void Paint(DrawList list, in UiFrame frame);
}
