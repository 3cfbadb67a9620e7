namespace Engine.Ui;

/// <summary>A key of a curve: a value at a time, with slopes on either side; null slopes are chosen automatically.</summary>
public readonly record struct Keyframe(float Time, float Value, float? InTangent = null, float? OutTangent = null);
