using System.Text.Json;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;

namespace Norvane.Engine.Animation;

/// <summary>A legacy animation clip: keyed curves of alpha, position and scale for an object and the objects below it.</summary>
/// <remarks>
/// Stored as JSON: {"length"?: seconds, "wrapMode"?: "Once" | "Loop" | "PingPong" | "ClampForever", "curves": [{"path": "Child/Name"
/// (empty for the animated object), "property": "Alpha" | "PositionX" | …, "keys": [[time, value] or [time, value, in, out], …]}]}.
/// </remarks>
public sealed class AnimationClip : Asset
{
    /// <summary>The kind under which bundles store clips.</summary>
    public const string Kind = "animationclip";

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
                var keys = binding.Curve.Keys;
                if (keys.Count > 0)
                {
                    last = Math.Max(last, keys[^1].Time);
                }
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

    /// <summary>Reads a clip from its stored JSON.</summary>
    /// <exception cref="FormatException">The text is not a clip: the message names the field.</exception>
    public static AnimationClip Parse(string json, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return Read(document.RootElement, name);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The clip {name} is not valid JSON: {e.Message}", e);
        }
    }

    internal static AnimationClip Decode(AssetData data)
    {
        using var document = JsonDocument.Parse(data.Bytes);
        return Read(document.RootElement, data.Name);
    }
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

    private static AnimationClip Read(JsonElement root, string name)
    {
        var clip = new AnimationClip(name);
        if (root.TryGetProperty("length", out var length))
        {
            clip.Length = length.GetSingle();
        }
        if (root.TryGetProperty("wrapMode", out var wrap))
        {
            clip.WrapMode = Enum.TryParse<WrapMode>(wrap.GetString(), out var mode)
                ? mode
                : throw new FormatException($"The clip {name} has the unknown wrap mode '{wrap.GetString()}'.");
        }
        if (!root.TryGetProperty("curves", out var curves) || curves.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"The clip {name} has no \"curves\" array.");
        }
        var index = 0;
        foreach (var curve in curves.EnumerateArray())
        {
            var path = curve.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
            var propertyName = curve.TryGetProperty("property", out var prop) ? prop.GetString() : null;
            if (!Enum.TryParse<AnimatedProperty>(propertyName, out var property))
            {
                throw new FormatException($"The clip {name} has the unknown property '{propertyName}' at curves[{index}].");
            }
            var keys = new List<Keyframe>();
            foreach (var key in curve.GetProperty("keys").EnumerateArray())
            {
                var n = key.GetArrayLength();
                if (n != 2 && n != 4)
                {
                    throw new FormatException($"The clip {name} has a key of {n} numbers at curves[{index}]; a key is [time, value] or [time, value, in, out].");
                }
                keys.Add(new Keyframe(key[0].GetSingle(), key[1].GetSingle(), n == 4 ? key[2].GetSingle() : 0f, n == 4 ? key[3].GetSingle() : 0f));
            }
            clip.SetCurve(path, property, new AnimationCurve(keys.ToArray()));
            index++;
        }
        return clip;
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
                else if (target.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
                {
                    sprite.Color = sprite.Color with { A = value };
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
