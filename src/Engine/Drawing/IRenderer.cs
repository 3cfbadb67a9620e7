using Engine.Ui;

namespace Engine.Drawing;

/// <summary>Draws one frame's <see cref="DrawList"/>. The window's renderer draws it; a headless run draws nothing.</summary>
public interface IRenderer
{
    /// <summary>Draws the quads in order over <paramref name="background"/> and shows the frame.</summary>
    void Render(DrawList list, Color background);

    /// <summary>
    /// Keep a copy of each drawn frame for <see cref="SaveScreenshot"/>. Reading the picture back
    /// stalls the GPU, so it is off unless a screenshot is wanted.
    /// </summary>
    bool KeepLastFrame { get; set; }

    /// <summary>Writes the last frame drawn while <see cref="KeepLastFrame"/> was on as a PNG file.</summary>
    /// <exception cref="InvalidOperationException">No frame has been kept.</exception>
    void SaveScreenshot(string path);
}
