using Engine.Ar;
using Engine.Core;
using Engine.Device;
using Engine.Media;
using Engine.Physics;
using PuzzleAr.Catalogue;

namespace PuzzleAr.Scanning;

/// <summary>
/// The scan scene's controller and its tracked marker: it tracks the collection's marker.jpg, makes
/// one hot-spot child per record of targets.csv, and plays the aimed hot-spot's video once the centre
/// of the view has rested on hot-spots for <see cref="timeToHoldToPlay"/> seconds. With exactly one
/// hot-spot its video plays whenever the picture is found instead.
/// </summary>
public sealed class ImageTargetMainLoad : MarkerTarget
{
    public const string TargetsFileName = "targets.csv";

    private bool autoPlayOnFound = true;
    private float timeToHoldToPlay = 3;
    private float timeInCenter;
    private float timeAfterVideoToPlayNew = 3;
    private bool canPlay = true;
    private VideoPlayer? videoPlayer;
    private Node? targetThingy;
    private Node? targetKroesHaar;
    private Template? scanTargetTemplate;
    private bool isFound;
    private bool videoShown;
    private bool isSingleVideo;
    private bool startedPlaying;
    private RaycastHit hit;
    private RaycastHit hit2d;
    private ScanTarget? scanTarget;
    private readonly List<ScanTarget> scanTargets = new();
    private int videoUrlIndex;

    /// <summary>Scene setting: whether aiming plays anything at all.</summary>
    public bool AutoPlayOnFound { get => autoPlayOnFound; init => autoPlayOnFound = value; }

    /// <summary>Scene setting: seconds the aim rests on hot-spots before a video starts.</summary>
    public float TimeToHoldToPlay { get => timeToHoldToPlay; init => timeToHoldToPlay = value; }

    /// <summary>Scene setting: seconds after a video before aiming starts again.</summary>
    public float TimeAfterVideoToPlayNew { get => timeAfterVideoToPlayNew; init => timeAfterVideoToPlayNew = value; }

    /// <summary>Scene setting: the one player; its node is the video surface, with a box collider.</summary>
    public VideoPlayer? VideoPlayer { get => videoPlayer; init => videoPlayer = value; }

    /// <summary>Scene settings: the decoration nodes shown while no video plays (either may be unset).</summary>
    public Node? TargetThingy { get => targetThingy; init => targetThingy = value; }

    public Node? TargetKroesHaar { get => targetKroesHaar; init => targetKroesHaar = value; }

    /// <summary>Scene setting: builds one hot-spot node (with a <see cref="ScanTarget"/> and its collider).</summary>
    public Template? ScanTargetTemplate { get => scanTargetTemplate; init => scanTargetTemplate = value; }

    /// <summary>The running timer: hold time while aiming, pause time after a video.</summary>
    public float TimeInCenter => timeInCenter;

    public bool CanPlay => canPlay;

    public bool IsFound => isFound;

    public bool IsSingleVideo => isSingleVideo;

    /// <summary>The hot-spot aimed at last (in single-video mode the only one), or null.</summary>
    public ScanTarget? CurrentTarget => scanTarget;

    public IReadOnlyList<ScanTarget> ScanTargets => scanTargets;

    public int VideoUrlIndex => videoUrlIndex;

    /// <summary>Whether a started video has not yet ended or been stopped (the surface is shown for it).</summary>
    public bool VideoShown => videoShown;

    /// <summary>The share of the hold time held so far while aiming, 0 to 1 (for the reticle's ring).</summary>
    public float HoldProgress =>
        isFound && canPlay && autoPlayOnFound && !isSingleVideo && timeToHoldToPlay > 0 ? Math.Clamp(timeInCenter / timeToHoldToPlay, 0, 1) : 0;

    public static string SavedTargetsPath => Path.Combine(DevicePaths.AppDataFolder, TargetsFileName);

    protected override void Awake()
    {
        SetUp();
        targetThingy?.SetActive(false);
        targetKroesHaar?.SetActive(false);
        SetActiveVideo(false);
    }

    protected override void Update()
    {
        if (isSingleVideo || videoPlayer == null) return;
        if (autoPlayOnFound && isFound && !videoPlayer.IsPlaying && canPlay && Aim()) return;
        if (videoShown && !startedPlaying && videoPlayer.IsPlaying) startedPlaying = true;
        if (canPlay || videoPlayer.IsPlaying || !startedPlaying) return;
        if (videoShown)
        {
            videoShown = false;
            SetActiveVideo(false);
            UpdateVideo();
            ScanLog.Info("video ended; pause before aiming again.");
        }
        timeInCenter += Time.DeltaTime;
        if (timeInCenter < timeAfterVideoToPlayNew) return;
        timeInCenter = 0;
        canPlay = true;
        ScanLog.Info("aiming again.");
    }

    public override void OnFound()
    {
        if (!isSingleVideo)
        {
            isFound = true;
            if (autoPlayOnFound) timeInCenter = 0;
        }
        base.OnFound();
        ScanLog.Info("picture found.");
        if (!isSingleVideo || videoPlayer == null || VideoAddress(scanTarget) is not { } address) return;
        SetActiveVideo(true);
        videoPlayer.Url = address;
        videoPlayer.LoopPointReached += VideoPlayer_LoopPointReached;
        videoPlayer.Play();
        ScanLog.Info($"playing {address}");
    }

    public override void OnLost()
    {
        if (videoPlayer != null)
        {
            if (isSingleVideo) videoPlayer.LoopPointReached -= VideoPlayer_LoopPointReached;
            videoPlayer.Stop();
            SetActiveVideo(false);
        }
        if (!isSingleVideo)
        {
            isFound = false;
            canPlay = true;
            timeInCenter = 0;
        }
        base.OnLost();
        ScanLog.Info("picture lost.");
    }

    /// <summary>The back control: stops a playing video, or else returns to the menu.</summary>
    public void OnBackClick()
    {
        if (videoPlayer is { IsPlaying: true })
        {
            videoPlayer.Stop();
            ScanLog.Info("video stopped by the back control.");
            return;
        }
        SceneManager.LoadScene(Scenes.Scenes.Menu);
    }

    public void ResetTimer() => timeInCenter = 0;

    /// <summary>Authoring ("Save to file"): the records of the hot-spots shown now, to the app data folder's targets.csv.</summary>
    public void SaveAllTargets()
    {
        var shown = GetComponentsInChildren<ScanTarget>(includeInactive: true).Where(t => t.Enabled && t.Node.ActiveInHierarchy);
        AtomicFile.WriteAllText(SavedTargetsPath, "\uFEFF" + string.Join("\n", shown.Select(t => t.GetInfo())));
    }

    public override void DumpState(IDictionary<string, object?> state)
    {
        base.DumpState(state);
        state["timeInCenter"] = timeInCenter;
        state["canPlay"] = canPlay;
        state["scanTarget"] = scanTarget?.Node.Name;
        state["videoUrlIndex"] = videoUrlIndex;
    }

    private void SetUp()
    {
        Type = MarkerPathKind.Absolute;
        TargetPath = PuzzleInfo.MarkerPath ?? "";
        var targetsPath = PuzzleInfo.TargetsPath ?? "";
        string text;
        try { text = TargetsFile.Read(targetsPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Hot-spots cannot be read from {targetsPath}: {e.Message}");
            text = "";
        }
        var count = 0;
        foreach (var (number, line) in TargetsFile.Records(text))
        {
            if (scanTargetTemplate == null) break;
            var node = Instantiate(scanTargetTemplate, Node);
            node.Name = $"{nameof(ScanTarget)}{count}";
            var target = node.GetComponent<ScanTarget>();
            try
            {
                if (target == null) throw new FormatException("the hot-spot template has no ScanTarget");
                scanTarget = target;
                target.ReadInfo(line);
            }
            catch (FormatException e)
            {
                Log.Error($"{TargetsFileName} line {number} skipped: {(line.Length == 0 ? "the line is empty" : e.Message)}.");
                DestroyImmediate(node);
                continue;
            }
            scanTargets.Add(target);
            count++;
        }
        isSingleVideo = count == 1;
        if (!isSingleVideo) scanTarget = null;
        Log.Info($"Scan: {count} hot-spots from {targetsPath}{(isSingleVideo ? " (single video)" : "")}.");
    }

    /// <summary>Steps 2a-2e of the frame: finds the aimed hot-spot and runs the hold timer; true when a video was started.</summary>
    private bool Aim()
    {
        scanTarget = null;
        if (ArCamera.Main is not { } camera) return false;
        var ray = camera.CenterRay;
        hit2d = Physics2D.Raycast(ray);
        if (hit2d.Hit) scanTarget = hit2d.Collider!.GetComponent<ScanTarget>();
        else if (Physics.Raycast(ray, out hit)) scanTarget = hit.Collider!.GetComponent<ScanTarget>();
        // A hot-spot without videos has nothing to play: it holds the aim no more than the bare picture.
        if (scanTarget is not { } aimed || VideoAddress(aimed) is not { } address)
        {
            timeInCenter = 0;
            return false;
        }
        videoPlayer!.Url = address;
        timeInCenter += Time.DeltaTime;
        if (timeInCenter < timeToHoldToPlay) return false;
        startedPlaying = false;
        canPlay = false;
        timeInCenter = 0;
        SetActiveVideo(true);
        videoPlayer.Play();
        videoShown = true;
        ScanLog.Info($"playing {address} (hot-spot '{aimed.Node.Name}')");
        return true;
    }

    /// <summary>The address of the current video of <paramref name="target"/>; the shared index is wrapped into its list first.</summary>
    private string? VideoAddress(ScanTarget? target)
    {
        if (target == null || target.VideoUrl.Length == 0) return null;
        videoUrlIndex %= target.VideoUrl.Length;
        return PuzzleInfo.VideoPath + "/" + target.VideoUrl[videoUrlIndex];
    }

    private void SetActiveVideo(bool active)
    {
        if (!isSingleVideo)
        {
            targetThingy?.SetActive(!active);
            targetKroesHaar?.SetActive(!active);
        }
        if (videoPlayer == null) return;
        videoPlayer.ReleaseTargetTexture();
        if (videoPlayer.GetComponent<BoxCollider>() is { } collider) collider.Enabled = active;
        if (videoPlayer.GetComponent<VideoSurface>() is { } surface) surface.Enabled = active;
    }

    private void UpdateVideo()
    {
        videoUrlIndex++;
        if (scanTarget != null && videoUrlIndex >= scanTarget.VideoUrl.Length) videoUrlIndex = 0;
    }

    private void VideoPlayer_LoopPointReached(VideoPlayer source)
    {
        UpdateVideo();
        ScanLog.Info("clip ended; the next video is current.");
    }
}
