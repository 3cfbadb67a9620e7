namespace Engine.Ar;

/// <summary>What a marker target is made from.</summary>
public enum MarkerDataKind
{
    /// <summary>A picture file (PNG, JPEG).</summary>
    Picture = 0,

    /// <summary>A tracker data file of the AR kit's own.</summary>
    TargetData = 1,

    /// <summary>A target served from the cloud.</summary>
    Cloud = 2,
}
