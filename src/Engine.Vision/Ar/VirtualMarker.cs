using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// A picture lying on the virtual desk: its pixels (BGR), its centre and width in desk units, and its
/// turn on the desk in degrees (counter-clockwise seen from above).
/// </summary>
public sealed record VirtualMarker(Mat Picture, double CenterX = 0, double CenterY = 0, double Width = 1, double Turn = 0);
