namespace Corvane.Modules.Tweening.Easing;

/// <summary>One keyframe of an <see cref="EasingCurve"/>: a value at a time, with the slopes into and out of it.</summary>
public readonly record struct EasingCurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
