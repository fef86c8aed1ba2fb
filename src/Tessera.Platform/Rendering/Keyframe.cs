namespace Tessera.Platform;

/// <summary>
/// A key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time) the curve
/// has as it comes in and goes out. An infinite out slope holds the value flat until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
