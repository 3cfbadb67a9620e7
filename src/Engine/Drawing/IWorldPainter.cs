namespace Engine.Drawing;

/// <summary>Draws part of the 3D world (a camera picture, surfaces in it) into the frame before the UI.</summary>
public interface IWorldPainter
{
    void Paint(DrawList list);
}
