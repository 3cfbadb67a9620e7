namespace Engine.Ar;

/// <summary>
/// A key point's orientation (degrees, as ORB measures it) and size in the view of the picture it was found in, and the
/// linear part of the mapping from that view (squeezed, turned or shrunk) back to the picture's pixels.
/// </summary>
internal readonly record struct KeyShape(float Angle, float Size, float ToPicture00, float ToPicture01, float ToPicture10, float ToPicture11);
