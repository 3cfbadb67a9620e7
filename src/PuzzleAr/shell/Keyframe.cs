namespace PuzzleAr.Shell;

/// <summary>One key of an <see cref="AnimationCurve"/>: the value the curve passes through at a time.</summary>
public readonly record struct Keyframe(float Time, float Value);
