namespace Engine.Tests.Media;

/// <summary>The two kinds of video the collections ship: H.264 and MPEG-4 part 2, both in mp4.</summary>
public enum Codec { H264, Mpeg4 }
