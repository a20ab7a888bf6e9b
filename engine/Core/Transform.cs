using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World values are cached and recomputed after a change anywhere above.
/// </summary>
public sealed class Transform : Component
{
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    // Children whose world values are current: marking walks only while some are left, so a pose write does not
    // visit subtrees nobody has read since the last write.
    private int cleanChildren;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    // Inverse of localToWorld, made on first use after each recompute: children set in world space share it.
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldToLocalValid;
    private int version;

    // The change flag is derived instead of pushed down the subtree: a pose write stamps only the written
    // transform with the context's pose clock, and a transform has changed when it or an ancestor was stamped
    // after its own flag was last cleared.
    private bool changeFlag = true;
    private EngineContext? context; // the object's, kept here so a pose write need not visit the object
    private long poseWrittenAt;
    private long changeClearedAt;

    /// <summary>Set by every pose write on this transform or an ancestor; the physics layer reads and clears it.</summary>
    public bool HasChanged
    {
        get
        {
            if (changeFlag) return true;
            for (var t = this; t is not null; t = t.parent)
                if (t.poseWrittenAt > changeClearedAt) return true;
            return false;
        }
        set
        {
            changeFlag = value;
            if (!value) changeClearedAt = OwnContext().PoseClock;
        }
    }

    /// <summary>Changes whenever the world pose has changed since it was last read; a cheap cache key.</summary>
    public int Version
    {
        get { UpdateWorld(); return version; }
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var oldRootObject = Root.GameObject;

        parent?.children.Remove(this);
        if (!worldDirty && parent is not null) parent.cleanChildren--;
        parent = newParent;
        if (!worldDirty && newParent is not null) newParent.cleanChildren++;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnParentChanged(oldRootObject);
    }

    public int GetSiblingIndex() => parent is null ? GameObject.RootIndex() : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.SetRootIndex(index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (!Valid(value)) return; localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (!Valid(value)) return; localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (!Valid(value)) return; localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            if (!Valid(value)) return;
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (!Valid(value)) return;
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>
    /// The same value as <see cref="Position"/>, worked out without caching this transform's world pose: a reader that
    /// looks once a frame (a sound source's Doppler estimate) keeps the transform out of the next pose write's walk.
    /// </summary>
    internal Vector3 PeekPosition() =>
        !worldDirty ? worldPosition : parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEulerDegrees(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEulerDegrees(localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorld)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateWorld();
            if (!worldToLocalValid)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                worldToLocalValid = true;
            }
            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Valid(position) || !Valid(rotation)) return;
        var q = Quaternion.Normalize(rotation);
        if (parent is null)
        {
            localPosition = position;
            localRotation = q;
        }
        else
        {
            // The same arithmetic as the Position and Rotation setters, with one walk of the subtree for both.
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Valid(position) || !Valid(rotation)) return;
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = VectorMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = VectorMath.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Physics write-back: moves the object without flagging <see cref="HasChanged"/>.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        bool had = HasChanged;
        SetPositionAndRotation(position, rotation);
        if (had) return;
        // Clear the flag as of this write (a refused write leaves the stamps as they were).
        changeFlag = false;
        changeClearedAt = Math.Max(changeClearedAt, poseWrittenAt);
    }

    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy()
    {
        if (!worldDirty && parent is not null) parent.cleanChildren--;
        parent = null;
    }

    private void MarkDirty()
    {
        changeFlag = true;
        poseWrittenAt = ++OwnContext().PoseClock;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (!worldDirty)
        {
            worldDirty = true;
            if (parent is not null) parent.cleanChildren--;
        }
        if (cleanChildren <= 0) return;
        var list = children;
        int i = 0;
        for (; i < list.Count && cleanChildren > 0; i++)
        {
            var c = list[i];
            if (!c.worldDirty) c.MarkWorldDirty(); // counts itself off this transform's clean children
        }
        if (i == list.Count) cleanChildren = 0; // every child visited: none is clean now
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            parent.cleanChildren++;
        }
        version++;
        worldToLocalValid = false;
        worldDirty = false;
    }

    private EngineContext OwnContext() => context ??= GameObject.Context;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private bool Valid(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Diagnostics.Log.Error($"Refused a non-finite value on the transform of '{Name}'.");
        return false;
    }

    private bool Valid(Quaternion q)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f) return true;
        Diagnostics.Log.Error($"Refused an invalid rotation on the transform of '{Name}'.");
        return false;
    }
}
