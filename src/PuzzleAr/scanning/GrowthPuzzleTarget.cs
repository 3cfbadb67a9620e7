using Engine.Ar;
using Engine.Core;
using Engine.Media;
using PuzzleAr.Catalogue;

namespace PuzzleAr.Scanning;

/// <summary>
/// One tracked picture of a growth puzzle: while it is tracked its videos play over it one after
/// the other, round and round; a single video loops. Losing the picture stops its video, and the
/// same video starts from its beginning when the picture is found again.
/// </summary>
public sealed class GrowthPuzzleTarget : MarkerTarget
{
    /// <summary>Scene setting of the template: the player that shows this picture's videos.</summary>
    public VideoPlayer? videoPlayer;

    private int currentVideoIndex;
    private string[] videoNames = [];

    public int CurrentVideoIndex => currentVideoIndex;

    public IReadOnlyList<string> VideoNames => videoNames;

    public void SetUp(string markerName, string[] videoNames)
    {
        ImageTracker = World.FindObjectOfType<ImageTracker>();
        TargetName = markerName;
        TargetPath = PuzzleInfo.PuzzlePath + "/" + markerName;
        this.videoNames = videoNames;
        if (videoPlayer == null) return;
        videoPlayer.Url = Address(videoNames[currentVideoIndex]);
        if (videoNames.Length == 1) videoPlayer.IsLooping = true;
    }

    public override void OnFound()
    {
        base.OnFound();
        ScanLog.Info($"picture '{TargetName}' found.");
        if (videoPlayer == null) return;
        if (!videoPlayer.IsLooping) videoPlayer.LoopPointReached += VideoPlayer_LoopPointReached;
        videoPlayer.Play();
        ScanLog.Info($"playing {videoPlayer.Url}");
    }

    public override void OnLost()
    {
        base.OnLost();
        ScanLog.Info($"picture '{TargetName}' lost.");
        if (videoPlayer == null) return;
        if (!videoPlayer.IsLooping) videoPlayer.LoopPointReached -= VideoPlayer_LoopPointReached;
        videoPlayer.Stop();
        videoPlayer.ReleaseTargetTexture();
    }

    public void UpdateVideo()
    {
        currentVideoIndex++;
        if (currentVideoIndex >= videoNames.Length) currentVideoIndex = 0;
        if (videoPlayer != null) videoPlayer.Url = Address(videoNames[currentVideoIndex]);
    }

    public override void DumpState(IDictionary<string, object?> state)
    {
        base.DumpState(state);
        state["currentVideoIndex"] = currentVideoIndex;
    }

    private void VideoPlayer_LoopPointReached(VideoPlayer source)
    {
        Log.Info("Loop Point");
        source.Stop();
        UpdateVideo();
        source.Frame = 0;
        source.Play();
        ScanLog.Info($"playing {source.Url}");
    }

    private static string Address(string name) => PuzzleInfo.VideoPath + "/" + name;
}
