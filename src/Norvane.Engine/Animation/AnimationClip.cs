using System.Numerics;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.UI;

namespace Norvane.Engine.Animation;

/// <summary>A legacy animation clip: keyed curves of alpha, position and scale for an object and the objects below it.</summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationBinding> bindings = new();
    private float? length;

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    public IReadOnlyList<AnimationBinding> Bindings => bindings;

    /// <summary>The clip's length in seconds: as set, else the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (length is { } set)
            {
                return set;
            }
            var last = 0f;
            foreach (var binding in bindings)
            {
                last = Math.Max(last, binding.Curve.Duration);
            }
            return last;
        }
        set => length = Math.Max(0f, value);
    }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Drives the property of the object at the path with the curve, in place of a curve it had there.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.RemoveAll(b => b.Path == path && b.Property == property);
        bindings.Add(new AnimationBinding(path, property, curve));
    }

    public void ClearCurves() => bindings.Clear();

    /// <summary>Poses the object and the objects below it as the clip has them at the time.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var binding in bindings)
        {
            var target = binding.Path.Length == 0 ? root.Transform : root.Transform.Find(binding.Path);
            if (target is not null)
            {
                Apply(target, binding.Property, binding.Curve.Evaluate(time));
            }
        }
    }

    private static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.Alpha:
                if (target.GameObject.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Alpha = value;
                }
                else if (target.GameObject.GetComponent<Graphic>() is { } graphic)
                {
                    graphic.Color = graphic.Color with { A = value };
                }
                break;
            case AnimatedProperty.PositionX or AnimatedProperty.PositionY:
                var x = property == AnimatedProperty.PositionX;
                if (target is RectTransform rect)
                {
                    rect.AnchoredPosition = x ? rect.AnchoredPosition with { X = value } : rect.AnchoredPosition with { Y = value };
                }
                else
                {
                    target.LocalPosition = x ? target.LocalPosition with { X = value } : target.LocalPosition with { Y = value };
                }
                break;
            case AnimatedProperty.ScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.ScaleZ:
                target.LocalScale = target.LocalScale with { Z = value };
                break;
        }
    }
}
