using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Ray queries walking the broad-phase tree directly: each node's box is clipped against the segment [0, best],
/// so the walk stops early once a near hit is known, and boxes and spheres are intersected analytically.
/// Other shapes use the solver's own ray test. A ray that starts inside a shape does not hit that shape.
/// </summary>
internal static class RayTraversal
{
    public const int StackSize = 256;

    public delegate bool Accept(IDynamicTreeProxy proxy);

    /// <summary>
    /// Scratch of a tree walk: node indices and where the segment enters each. One per world (queries run on the
    /// main thread); held arrays rather than stack memory, which made every cast pay for a stack allocation.
    /// </summary>
    public sealed class Stack
    {
        public readonly int[] Nodes = new int[StackSize];
        public readonly float[] Enter = new float[StackSize];
    }

    /// <summary>Nearest accepted hit within maxDistance along a unit direction.</summary>
    public static bool Closest(DynamicTree tree, Stack scratch, Vector3 origin, Vector3 dir, float maxDistance, Accept accept,
        out RigidBodyShape? shape, out Vector3 normal, out float distance)
    {
        shape = null;
        normal = default;
        distance = maxDistance;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length) return false;
        var ray = new Ray(origin, Inverse(dir));
        if (!Enter(in nodes[root].ExpandedBox, in ray, distance, out float rootEnter)) return false;
        // Each entry keeps where the segment enters its box, so a later, nearer hit drops it without a new test.
        var stack = scratch.Nodes;
        var enter = scratch.Enter;
        int sp = 0;
        stack[sp] = root;
        enter[sp++] = rootEnter;
        while (sp > 0)
        {
            --sp;
            if (enter[sp] > distance) continue;
            ref readonly var node = ref nodes[stack[sp]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not RigidBodyShape s || !accept(proxy)) continue;
                if (Intersect(s, origin, dir, distance, out var n, out float t))
                {
                    shape = s;
                    normal = n;
                    distance = t;
                }
                continue;
            }
            if (sp + 2 > StackSize) continue; // a degenerate tree deeper than any real scene: skip rather than fail
            // Nearer child on top of the stack: its hits shorten the segment before the farther child is tried.
            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            bool hl = Enter(in left.ExpandedBox, in ray, distance, out float tl);
            bool hr = Enter(in right.ExpandedBox, in ray, distance, out float tr);
            if (hl && hr && tl > tr)
            {
                stack[sp] = node.Left; enter[sp++] = tl;
                stack[sp] = node.Right; enter[sp++] = tr;
                continue;
            }
            if (hr) { stack[sp] = node.Right; enter[sp++] = tr; }
            if (hl) { stack[sp] = node.Left; enter[sp++] = tl; }
        }
        return shape is not null;
    }

    /// <summary>Every accepted hit within maxDistance, unsorted.</summary>
    public static void All(DynamicTree tree, Stack scratch, Vector3 origin, Vector3 dir, float maxDistance, Accept accept, List<ShapeHit> hits)
    {
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length) return;
        var ray = new Ray(origin, Inverse(dir));
        var stack = scratch.Nodes;
        int sp = 0;
        stack[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (!Enter(in node.ExpandedBox, in ray, maxDistance, out _)) continue;
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not RigidBodyShape s || !accept(proxy)) continue;
                if (Intersect(s, origin, dir, maxDistance, out var n, out float t))
                    hits.Add(new ShapeHit { Info = ((ITaggedShape)s).Info, Body = s.RigidBody, Point = origin + dir * t, Normal = n, Distance = t });
                continue;
            }
            if (sp + 2 > StackSize) continue;
            stack[sp++] = node.Right;
            stack[sp++] = node.Left;
        }
    }

    // A huge finite reciprocal instead of infinity keeps the slab test free of 0·∞ for axis-parallel rays.
    private static Vector3 Inverse(Vector3 d) => new(
        MathF.Abs(d.X) > 1e-30f ? 1f / d.X : 1e30f,
        MathF.Abs(d.Y) > 1e-30f ? 1f / d.Y : 1e30f,
        MathF.Abs(d.Z) > 1e-30f ? 1f / d.Z : 1e30f);

    /// <summary>
    /// Does the segment origin + t·dir, t in [0, tMax], touch the box, and where does it enter it? A four-lane slab
    /// test on the tree's padded box, inlined: it runs for every node a cast visits. The fourth lane carries 0 into
    /// the entry and tMax into the exit. Only comparisons read the results, so the sign of a zero never matters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enter(in TreeBox box, in Ray ray, float tMax, out float t0)
    {
        var a = (Lanes(in box.Min) - ray.Origin) * ray.Inverse;
        var b = (Lanes(in box.Max) - ray.Origin) * ray.Inverse;
        var lo = Vector128.MinNative(a, b).WithElement(3, 0f);
        var hi = Vector128.MaxNative(a, b).WithElement(3, tMax);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        t0 = MathF.Max(lo.GetElement(0), lo.GetElement(1));
        float t1 = MathF.Min(hi.GetElement(0), hi.GetElement(1));
        return t0 <= t1;
    }

    /// <summary>A ray in four lanes: origin and the reciprocal direction, the fourth lane zero.</summary>
    private readonly struct Ray
    {
        public readonly Vector128<float> Origin, Inverse;

        public Ray(Vector3 origin, Vector3 inverse)
        {
            Origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            Inverse = Vector128.Create(inverse.X, inverse.Y, inverse.Z, 0f);
        }
    }

    // The tree's boxes keep each corner padded to four floats; read a corner as one vector.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Lanes(in JVector corner) => Unsafe.As<JVector, Vector128<float>>(ref Unsafe.AsRef(in corner));

    private static bool Intersect(RigidBodyShape shape, Vector3 origin, Vector3 dir, float maxT, out Vector3 normal, out float t)
    {
        normal = default;
        t = 0f;
        var body = shape.RigidBody;
        if (body is null) return false;
        // The common case first: a placed box or sphere, whose sealed type is an exact test.
        if (shape is TaggedShape ts && ts.OriginalShape is BoxShape or SphereShape or TriangleShape)
        {
            // Into the shape's own frame: body frame first, then the shape's placement in the body.
            Quaternion q = body.Orientation;
            var qi = Quaternion.Conjugate(q);
            JVector pb = Vector3.Transform(origin - (Vector3)body.Position, qi) - (Vector3)ts.Translation;
            JVector db = Vector3.Transform(dir, qi);
            var m = ts.Transformation;
            Vector3 o = JVector.TransposedTransform(pb, m);
            Vector3 d = JVector.TransposedTransform(db, m);
            Vector3 n;
            bool hit = ts.OriginalShape switch
            {
                BoxShape box => BoxHit((Vector3)box.Size * 0.5f, o, d, maxT, out n, out t),
                SphereShape sphere => SphereHit(sphere.Radius, o, d, maxT, out n, out t),
                _ => TriangleHit((TriangleShape)ts.OriginalShape, o, d, maxT, out n, out t),
            };
            if (!hit) return false;
            normal = Vector3.Transform((Vector3)JVector.Transform(n, m), q);
            return true;
        }
        if (shape is TriangleShape direct)
        {
            Quaternion q = body.Orientation;
            var qi = Quaternion.Conjugate(q);
            var o = Vector3.Transform(origin - (Vector3)body.Position, qi);
            var d = Vector3.Transform(dir, qi);
            if (!TriangleHit(direct, o, d, maxT, out var n, out t)) return false;
            normal = Vector3.Transform(n, q);
            return true;
        }
        if (!shape.RayCast(origin, dir, out JVector jn, out float lambda)) return false;
        if (lambda > maxT) return false;
        Vector3 nn = jn;
        if (lambda <= 0f && nn.LengthSquared() < 1e-12f) return false; // started inside
        normal = nn;
        t = lambda;
        return true;
    }

    /// <summary>
    /// One-sided ray against a mesh triangle in its mesh frame. Edges count as inside (with a small tolerance),
    /// so a ray down a shared edge of a terrain grid hits one of the two triangles instead of slipping through both.
    /// </summary>
    private static bool TriangleHit(TriangleShape tri, Vector3 o, Vector3 d, float maxT, out Vector3 n, out float t)
    {
        n = default;
        t = 0f;
        ref readonly var indices = ref tri.Mesh.Indices[tri.Index];
        var verts = tri.Mesh.Vertices;
        Vector3 a = verts[indices.IndexA], b = verts[indices.IndexB], c = verts[indices.IndexC];
        var e1 = b - a;
        var e2 = c - a;
        var face = Vector3.Cross(e1, e2);
        if (Vector3.Dot(face, d) >= 0f) return false; // back face or parallel
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var qv = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f || t > maxT) return false;
        n = Vector3.Normalize(face);
        return true;
    }

    private static bool BoxHit(Vector3 half, Vector3 o, Vector3 d, float maxT, out Vector3 n, out float t)
    {
        n = default;
        t = 0f;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float a = (-hi - oi) / di, b = (hi - oi) / di;
            float s = -1f;
            if (a > b)
            {
                (a, b) = (b, a);
                s = 1f;
            }
            if (a > t0)
            {
                t0 = a;
                axis = i;
                sign = s;
            }
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        if (axis < 0 || t0 < 0f || t0 > maxT) return false; // inside, behind or too far
        t = t0;
        n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    private static bool SphereHit(float r, Vector3 o, Vector3 d, float maxT, out Vector3 n, out float t)
    {
        n = default;
        t = 0f;
        float b = Vector3.Dot(o, d);
        float c = o.LengthSquared() - r * r;
        if (c <= 0f) return false; // inside
        float disc = b * b - c;
        if (disc < 0f || b > 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT) return false;
        n = Vector3.Normalize(o + d * t);
        return true;
    }
}
