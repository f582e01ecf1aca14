namespace Norvane.Engine.Animation;

/// <summary>A key of a curve: its time and value, and the slopes the curve leaves and enters it with.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
