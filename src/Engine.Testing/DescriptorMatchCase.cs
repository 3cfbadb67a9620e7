using Engine.Ar;
using OpenCvSharp;

namespace Engine.Testing;

/// <summary>
/// One 640×480 frame's ORB features (a picture in view at a tilt, on a cluttered desk) and the descriptor index of
/// a number of generated marker pictures, the first of them the one in view: the matching a search does, ready to time.
/// </summary>
public sealed class DescriptorMatchCase : IDisposable
{
    private const int PictureWidth = 800;
    private const int PictureHeight = 600;

    private readonly DescriptorIndex index;
    private readonly Mat frameDescriptors = new();

    public DescriptorMatchCase(int markers)
    {
        var pictures = Enumerable.Range(0, markers)
            .Select(i => MarkerPictures.Create(MarkerPictures.Kinds[i % MarkerPictures.Kinds.Count], PictureWidth, PictureHeight, 100 + i)).ToList();
        var models = pictures.Select(p => MarkerModel.Build(p, out _)!).ToList();
        index = new DescriptorIndex(models
            .Select(m => (m.Descriptors, m.KeyPoints.Select(p => new Point2f(p.X / PictureWidth, p.Y / PictureWidth)).ToArray(), SelfSimilarity.None)).ToList());
        using var desk = DeskTextures.Clutter(1024, 1);
        using var camera = new VirtualCamera([new VirtualMarker(pictures[0])], deskTexture: desk);
        camera.Pose = VirtualCameraPose.Default with { Tilt = 35, Azimuth = 20, Roll = 30, Distance = 1.6 };
        using var frame = camera.ReadFrame()!;
        using var grey = frame.Image.CvtColor(ColorConversionCodes.BGR2GRAY);
        using var orb = FeatureSearch.CreateOrb(TrackerSettings.Default.FrameFeatures);
        orb.DetectAndCompute(grey, null!, out _, frameDescriptors);
        foreach (var model in models) model.Dispose();
        foreach (var picture in pictures) picture.Dispose();
    }

    /// <summary>Matches the frame's features against every marker's at once; the number of matches found.</summary>
    public int MatchFrame() => index.Match(frameDescriptors, MarkerModel.SameSpot).Count;

    public void Dispose() => frameDescriptors.Dispose();
}
