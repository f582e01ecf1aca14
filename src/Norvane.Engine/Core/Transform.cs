/*
 * Keeps a scene object's local position, rotation and scale, and its links up and down the tree.
 * World values are not cached: each read walks up the parent chain, so a change to an ancestor
 * shows at the next read. A transform without a parent is listed among the world's roots instead
 * of in a children list, which is why reparenting, sibling order and destruction each branch on a
 * null parent. Two hooks let RectTransform keep its anchored placement in step with position
 * writes and parent changes.
 */
using System.Numerics;

namespace Norvane.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, and its place in the tree.</summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order. An entry here and the child's Parent must change together, as
    /// SetParent and DetachFromParentForDestroy do.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            // Runs even when the value is unchanged; RectTransform ignores the call while its own
            // Place is the writer.
            OnLocalPositionSet();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>Rotation about the screen's axis in degrees, the one rotation a 2D stage uses.</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = localRotation;
            // Atan2 gives -180 to 180, so an angle set as 270 reads back as about -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        // Replaces the whole rotation, so any tilt about X or Y is lost.
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>
    /// Vectors multiply from the left, so scale applies first: with scale 2, a 90 degree Z turn and
    /// translation (10, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), (0, 2, 0), then (10, 2, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotations between the levels, so it is only approximate
    /// under a turned, unevenly scaled chain.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public int GetSiblingIndex() => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.World.SetRootIndex(GameObject, index);
            return;
        }
        Parent.children.Remove(this);
        // The count is taken after the removal, so int.MaxValue clamps to the end of the list.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform GetChild(int index) => children[index];

    /// <summary>A descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Only the first child with a matching name is followed, with no backtracking: if a
            // second "A" holds the "B", "A/B" gives null.
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse itself as parent.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves this transform under a new parent (or to the root); keeps its world placement when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Can't parent {GameObject.Name} under its own descendant.");
        }
        var world = GameObject.World;
        world.CheckThread();
        // Must be read before Parent changes, because it is computed through the old chain.
        var worldMatrix = LocalToWorldMatrix;
        if (Parent is null)
        {
            world.RemoveRoot(GameObject);
        }
        else
        {
            Parent.children.Remove(this);
        }
        Parent = parent;
        if (parent is null)
        {
            world.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
        }
        if (worldPositionStays)
        {
            var local = parent is null ? worldMatrix : worldMatrix * Inverse(parent.LocalToWorldMatrix);
            // With unrotated, unscaled parents, world x 10 under a parent at x 4 gives local x 6.
            // If the matrix can't be decomposed, the old local values stay.
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                localScale = scale;
                localRotation = rotation;
                localPosition = translation;
            }
        }
        // Comes after the fields are final, since RectTransform reads the new parent and local
        // position here; the direct field writes above skipped its position hook.
        OnParentChanged(worldPositionStays);
        // Last, because awake, enable and disable calls may run here and should find the move
        // complete.
        world.RefreshActive(GameObject);
    }

    /// <summary>Lets a rectangle keep its anchored placement in step with a position written directly.</summary>
    private protected virtual void OnLocalPositionSet()
    {
    }

    /// <summary>Lets a rectangle re-place itself in its new parent's rectangle.</summary>
    private protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>
    /// World.Destroy calls this after the children are destroyed and the behaviours unregistered,
    /// so no hook or active refresh runs.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is null)
        {
            GameObject.World.RemoveRoot(GameObject);
        }
        else
        {
            Parent.children.Remove(this);
        }
        Parent = null;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }
}
