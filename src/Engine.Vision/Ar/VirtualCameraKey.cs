namespace Engine.Ar;

/// <summary>Keyboard steps of the virtual camera.</summary>
public enum VirtualCameraKey
{
    PanLeft,
    PanRight,
    PanUp,
    PanDown,
    ZoomIn,
    ZoomOut,
    TiltMore,
    TiltLess,
    RollLeft,
    RollRight,
    Reset,
}
