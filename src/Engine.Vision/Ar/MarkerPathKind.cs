namespace Engine.Ar;

/// <summary>How a marker's <see cref="MarkerTarget.TargetPath"/> is read.</summary>
public enum MarkerPathKind
{
    /// <summary>An absolute file path.</summary>
    Absolute = 0,

    /// <summary>Relative to the read-only assets folder.</summary>
    Assets = 1,
}
