using Norvane.Engine.Tweening;

namespace Norvane.Engine.Animation;

/// <summary>One curve of a clip: the object it drives (a path of names below the animated object, empty for the object itself) and the property.</summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
