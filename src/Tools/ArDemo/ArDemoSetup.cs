using Engine.Ar;

namespace Tools.ArDemo;

/// <summary>
/// What the demo shows: the picture on the desk (its height over its width), the video laid on its middle (<paramref name="VideoShare"/>
/// of the picture's width and height, so the printed edge stays visible around it), and the virtual camera filming it.
/// </summary>
public sealed record ArDemoSetup(string MarkerPath, float PictureAspect, string VideoPath, float VideoShare, VirtualCamera Camera);
