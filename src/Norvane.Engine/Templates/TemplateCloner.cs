using System.Collections;
using System.Numerics;
using Norvane.Engine.Core;

namespace Norvane.Engine.Templates;

/// <summary>
/// Copies a live object tree the way a template copy is made: objects and components below an inactive root, then
/// every template member copied (see <see cref="TemplateMembers"/>), with references into the original tree pointed
/// at the copy's own objects and components, lists and plain records copied deep; references outside the tree
/// (assets, other objects) are kept.
/// </summary>
/// <remarks>Frame thread only.</remarks>
internal sealed class TemplateCloner
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> copied = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> components = new();

    private TemplateCloner()
    {
    }

    /// <summary>The active copy's root, and each original object and component with its copy.</summary>
    public static (GameObject Root, IReadOnlyDictionary<EngineObject, EngineObject> Map) Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var cloner = new TemplateCloner();
        GameObject? root = null;
        try
        {
            root = cloner.CopyTree(original, null, parent?.GameObject.World ?? original.World);
            if (worldPositionStays && Matrix4x4.Decompose(original.Transform.LocalToWorldMatrix, out var scale, out var rotation, out var position))
            {
                root.Transform.LocalScale = scale;
                root.Transform.LocalRotation = rotation;
                root.Transform.LocalPosition = position;
            }
            cloner.Fill();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }
        }
        catch
        {
            EngineObject.Destroy(root);
            throw;
        }
        root.SetActive(original.ActiveSelf);
        return (root, cloner.map);
    }

    private GameObject CopyTree(GameObject original, Transform? copyParent, World world)
    {
        var copy = new GameObject(world, original.Name, original.Transform is RectTransform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        if (copyParent is null)
        {
            copy.SetActive(false);
        }
        else
        {
            copy.Transform.SetParent(copyParent, false);
            copy.SetActive(original.ActiveSelf);
        }
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        CopyPlacement(original.Transform, copy.Transform);
        foreach (var component in original.Components)
        {
            if (component is Transform)
            {
                continue;
            }
            var made = copy.AddComponent(component.GetType());
            map[component] = made;
            components.Add((component, made));
        }
        foreach (var child in original.Transform.Children)
        {
            CopyTree(child.GameObject, copy.Transform, world);
        }
        return copy;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform rectFrom && to is RectTransform rectTo)
        {
            rectTo.AnchorMin = rectFrom.AnchorMin;
            rectTo.AnchorMax = rectFrom.AnchorMax;
            rectTo.Pivot = rectFrom.Pivot;
            rectTo.SizeDelta = rectFrom.SizeDelta;
            rectTo.AnchoredPosition = rectFrom.AnchoredPosition;
        }
    }

    private void Fill()
    {
        foreach (var (original, copy) in components)
        {
            if (original is Behaviour behaviour)
            {
                ((Behaviour)copy).Enabled = behaviour.Enabled;
            }
            foreach (var member in TemplateMembers.For(original.GetType()))
            {
                member.Set(copy, Copy(member.Get(original)));
            }
        }
        foreach (var (_, copy) in components)
        {
            (copy as IAfterTemplateLoad)?.OnAfterTemplateLoad();
        }
    }

    private object? Copy(object? value)
    {
        if (value is null or string)
        {
            return value;
        }
        if (value is EngineObject engineObject)
        {
            return map.TryGetValue(engineObject, out var inCopy) ? inCopy : engineObject;
        }
        var type = value.GetType();
        if (TemplateMembers.IsPlainValue(type))
        {
            return value;
        }
        // A list or record held twice (or by itself) is copied once, so the copy has the same shape.
        if (copied.TryGetValue(value, out var done))
        {
            return done;
        }
        if (value is Array array)
        {
            var made = Array.CreateInstance(type.GetElementType()!, array.Length);
            copied[value] = made;
            for (var i = 0; i < array.Length; i++)
            {
                made.SetValue(Copy(array.GetValue(i)), i);
            }
            return made;
        }
        if (TemplateMembers.ListElement(type) is not null)
        {
            var list = (IList)value;
            var made = (IList)Activator.CreateInstance(type, list.Count)!;
            copied[value] = made;
            foreach (var item in list)
            {
                made.Add(Copy(item));
            }
            return made;
        }
        if (TemplateMembers.IsRecord(type))
        {
            // A struct arrives boxed, as a copy of its own, so its members are fixed up in that box.
            var made = type.IsValueType ? value : Activator.CreateInstance(type)!;
            if (!type.IsValueType)
            {
                copied[value] = made;
            }
            foreach (var member in TemplateMembers.For(type))
            {
                member.Set(made, Copy(member.Get(value)));
            }
            return made;
        }
        return value;
    }
}
