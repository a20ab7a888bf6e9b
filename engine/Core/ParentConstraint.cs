using System.Numerics;

namespace Drift.Engine;

/// <summary>One transform a constraint follows, with its share of the result.</summary>
public struct ConstraintSource
{
    public Transform? SourceTransform;
    /// <summary>Share of this source, 0 or more (default 0: set it, usually 1).</summary>
    public float Weight;

    public ConstraintSource(Transform? sourceTransform, float weight)
    {
        SourceTransform = sourceTransform;
        Weight = weight;
    }
}

/// <summary>
/// Moves its object as if it were a child of its sources without changing the hierarchy: every frame after the
/// late updates, the object's world pose becomes the weighted blend of each source's pose combined with the offset
/// the object had from that source. <see cref="Activate"/> records those offsets from the current poses; offsets
/// never recorded are zero (the object snaps onto the sources). Sources that are missing or weigh 0 are skipped.
/// </summary>
public sealed class ParentConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = new();
    private readonly List<Vector3> translationOffsets = new();
    private readonly List<Quaternion> rotationOffsets = new();

    /// <summary>After every other behaviour's late update, so sources moved this frame are followed this frame.</summary>
    protected internal override int UpdateOrder => 10000;

    /// <summary>The constraint moves its object while true. Default false.</summary>
    public bool ConstraintActive { get; set; }

    /// <summary>0..1: how far the object is moved from its own pose to the constrained pose each frame. Default 1.</summary>
    public float Weight { get; set; } = 1f;

    public int SourceCount => sources.Count;

    /// <summary>Adds a source (zero offsets) and returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        translationOffsets.Add(Vector3.Zero);
        rotationOffsets.Add(Quaternion.Identity);
        return sources.Count - 1;
    }

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    public void RemoveSource(int index)
    {
        sources.RemoveAt(index);
        translationOffsets.RemoveAt(index);
        rotationOffsets.RemoveAt(index);
    }

    /// <summary>Offset from source <paramref name="index"/>, in the source's frame (metres, unscaled).</summary>
    public Vector3 GetTranslationOffset(int index) => translationOffsets[index];

    public void SetTranslationOffset(int index, Vector3 offset) => translationOffsets[index] = offset;

    /// <summary>Rotation relative to source <paramref name="index"/>.</summary>
    public Quaternion GetRotationOffset(int index) => rotationOffsets[index];

    public void SetRotationOffset(int index, Quaternion offset) => rotationOffsets[index] = offset;

    /// <summary>Records every source's offset from the object's current pose, then activates: the object keeps its pose now and follows from here.</summary>
    public void Activate()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i].SourceTransform;
            if (source is null || !source.IsAlive) continue;
            var inverse = Quaternion.Inverse(source.Rotation);
            translationOffsets[i] = Vector3.Transform(position - source.Position, inverse);
            rotationOffsets[i] = Quaternion.Normalize(inverse * rotation);
        }
        ConstraintActive = true;
    }

    protected internal override void LateUpdate()
    {
        if (ConstraintActive) Apply();
    }

    /// <summary>Moves the object to the constrained pose now (the frame loop calls it after the late updates).</summary>
    public void Apply()
    {
        float total = 0f;
        Vector3 position = Vector3.Zero;
        Vector4 rotationSum = Vector4.Zero;
        Quaternion first = Quaternion.Identity;
        for (int i = 0; i < sources.Count; i++)
        {
            var entry = sources[i];
            var source = entry.SourceTransform;
            if (source is null || !source.IsAlive || !(entry.Weight > 0f)) continue;
            var sourceRotation = source.Rotation;
            var rotation = sourceRotation * rotationOffsets[i];
            position += (source.Position + Vector3.Transform(translationOffsets[i], sourceRotation)) * entry.Weight;
            // Rotations are summed in one hemisphere so q and −q (the same rotation) do not cancel.
            if (total == 0f) first = rotation;
            var q = new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
            if (Quaternion.Dot(first, rotation) < 0f) q = -q;
            rotationSum += q * entry.Weight;
            total += entry.Weight;
        }
        if (total <= 0f) return;
        position /= total;
        var blended = Quaternion.Normalize(new Quaternion(rotationSum.X, rotationSum.Y, rotationSum.Z, rotationSum.W));
        float weight = Math.Clamp(Weight, 0f, 1f);
        if (weight < 1f)
        {
            position = Vector3.Lerp(Transform.Position, position, weight);
            blended = Quaternion.Slerp(Transform.Rotation, blended, weight);
        }
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        var t = Transform;
        // Unmoved against its parent (the source still): a write would only mark the subtree for recomputing.
        var parent = t.Parent;
        var local = parent is null ? position : parent.InverseTransformPoint(position);
        var stored = Quaternion.Normalize(blended); // as the write below would store it
        var localRotation = parent is null ? stored : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * stored);
        if (local == t.LocalPosition && localRotation == t.LocalRotation) return;
        t.SetPositionAndRotation(position, blended);
    }
}
