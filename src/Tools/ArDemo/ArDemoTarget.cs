using Engine.Ar;
using Engine.Media;

namespace Tools.ArDemo;

/// <summary>The demo's picture: its video plays while the picture is tracked and stops when it is lost.</summary>
public sealed class ArDemoTarget : MarkerTarget
{
    public VideoPlayer? Player { get; set; }

    public override void OnFound()
    {
        base.OnFound();
        Player?.Play();
    }

    public override void OnLost()
    {
        Player?.Pause();
        base.OnLost();
    }
}
