using Engine.Ar;
using Engine.Core;
using Engine.Ui;

namespace PuzzleAr.Scanning;

/// <summary>
/// The scan screens' overlay: the reticle's ring follows the hold time, the hint shows until a
/// picture is found, a message replaces it when the camera is lost, the virtual camera's controls
/// are named while it films. Escape reaches <see cref="OnBackClick"/> through the overlay's key panel.
/// </summary>
public sealed class ScanHud : Component
{
    /// <summary>Scene setting: what the back button and Escape do.</summary>
    public Action? back;

    /// <summary>Scene setting: whether a picture is tracked now.</summary>
    public Func<bool>? found;

    /// <summary>Scene setting: the share of the hold time held, 0 to 1; unset in scenes without aiming.</summary>
    public Func<float>? holdProgress;

    public ImageTracker? tracker;
    public RadialRing? ring;
    public Node? hint;
    public Node? cameraMessage;
    public Node? controlsHint;

    public void OnBackClick() => back?.Invoke();

    protected override void Update()
    {
        var cameraLost = tracker == null || tracker.CameraLost;
        cameraMessage?.SetActive(cameraLost);
        hint?.SetActive(!cameraLost && found?.Invoke() != true);
        controlsHint?.SetActive(!cameraLost && tracker?.Source is VirtualCamera);
        if (ring != null) ring.FillAmount = holdProgress?.Invoke() ?? 0;
    }
}
