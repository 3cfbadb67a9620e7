using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.Ar;

/// <summary>
/// An image-target node: before its first update it hides its direct children and has the image
/// tracker load its picture; the tracker then calls <see cref="OnFound"/>, <see cref="OnTracking"/>
/// every tracked frame and <see cref="OnLost"/>. The picture lies in the node's local XY plane,
/// centred, x right, y up, <see cref="TargetSize"/> wide.
/// </summary>
public class MarkerTarget : Component, IDumpState
{
    /// <summary>Set by the tracker while it tracks the target.</summary>
    public bool Tracked { get; internal set; }

    /// <summary>The name the target is registered under.</summary>
    public string TargetName { get; set; } = "";

    /// <summary>Where the marker picture is read from (see <see cref="Type"/>).</summary>
    public string TargetPath { get; set; } = "";

    /// <summary>The width of the picture in the node's local units.</summary>
    public float TargetSize { get; set; } = 1;

    public MarkerPathKind Type { get; set; } = MarkerPathKind.Assets;

    /// <summary>The tracker that loads and tracks the target; the scene's one when left unset.</summary>
    public ImageTracker? ImageTracker { get; set; }

    /// <summary>What the target is made from; only pictures are tracked.</summary>
    public MarkerDataKind targetType = MarkerDataKind.Picture;

    /// <summary>The picture as the tracker registered it (its size in pixels); null until the target has been loaded.</summary>
    public RegisteredMarker? Marker { get; private set; }

    /// <summary>
    /// Every tracked frame: places the node on the picture, position and rotation both in world space
    /// (the camera's space), so a marker under a moved or turned parent still lands on the picture.
    /// </summary>
    public virtual void OnTracking(MarkerPose pose)
    {
        var m = pose.MarkerToCamera;
        Node.Position = pose.Position * TargetSize;
        Node.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m with { M41 = 0, M42 = 0, M43 = 0 }));
    }

    /// <summary>Tracking ended: hides the node and its direct children.</summary>
    public virtual void OnLost()
    {
        Node.SetActive(false);
        foreach (var child in Node.Children.ToArray()) child.SetActive(false);
    }

    /// <summary>Tracking started: shows the node and its direct children.</summary>
    public virtual void OnFound()
    {
        Node.SetActive(true);
        foreach (var child in Node.Children.ToArray()) child.SetActive(true);
    }

    protected internal override void Start()
    {
        foreach (var child in Node.Children.ToArray()) child.SetActive(false);
        if (targetType == MarkerDataKind.Cloud) return;
        var tracker = ImageTracker ??= World.FindObjectOfType<ImageTracker>();
        if (tracker == null)
        {
            Log.Error($"Marker target '{TargetName}': no image tracker in the scene; it will never be found.");
            return;
        }
        if (targetType == MarkerDataKind.TargetData)
        {
            Log.Error($"Marker target '{TargetName}': tracker data files are not supported, only pictures; it will never be found.");
            return;
        }
        var path = Type == MarkerPathKind.Absolute ? TargetPath : Path.Combine(DevicePaths.AssetsFolder, TargetPath);
        Marker = tracker.Register(this, path);
    }

    public virtual void DumpState(IDictionary<string, object?> state) => state["tracked"] = Tracked;
}
