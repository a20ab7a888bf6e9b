using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>World-space extents of object trees, used to size traffic vehicles and to frame them with a camera.</summary>
public static class TVX_GetBounds
{
    // Scratch lists reused per thread so sizing allocates nothing after the first call.
    [ThreadStatic] private static List<Renderer>? renderers;
    [ThreadStatic] private static List<MeshFilter>? filters;

    /// <summary>
    /// The world box around every enabled renderer in the active part of <paramref name="obj"/>'s tree; an empty box
    /// at the origin when none is enabled.
    /// </summary>
    public static Bounds GetBounds(GameObject obj) => Enclose(obj, skipTrails: false);

    /// <summary>Centre of the box around the enabled renderers under <paramref name="obj"/>, trails left out; world metres.</summary>
    public static Vector3 GetBoundsCenter(GameObject obj) => Enclose(obj, skipTrails: true).Center;

    /// <summary>The largest half-extent of the box of <see cref="GetBoundsCenter"/>, in metres.</summary>
    public static float MaxBoundsExtent(GameObject obj)
    {
        var e = Enclose(obj, skipTrails: true).Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>
    /// The mesh filter under <paramref name="obj"/> whose mesh bounds have the longest size (the first of equals);
    /// none when no filter holds a mesh.
    /// </summary>
    public static MeshFilter? GetBiggestMesh(GameObject obj)
    {
        var list = filters ??= [];
        obj.GetComponentsInChildren(list);
        MeshFilter? biggest = null;
        float biggestSize = -1f;
        for (int i = 0; i < list.Count; i++)
        {
            var mesh = list[i].SharedMesh;
            if (mesh is null) continue;
            float size = mesh.Bounds.Size.LengthSquared();
            if (size > biggestSize)
            {
                biggest = list[i];
                biggestSize = size;
            }
        }
        list.Clear();
        return biggest;
    }

    /// <summary>
    /// <paramref name="localBounds"/> (in <paramref name="transform"/>'s local space) as a world box: the centre
    /// mapped as a point, each half-extent axis as a vector, the world half-extents the sums of their absolute parts.
    /// </summary>
    public static Bounds TransformBounds(Transform transform, Bounds localBounds)
    {
        var centre = transform.TransformPoint(localBounds.Center);
        var e = localBounds.Extents;
        var x = Vector3.Abs(transform.TransformVector(new Vector3(e.X, 0f, 0f)));
        var y = Vector3.Abs(transform.TransformVector(new Vector3(0f, e.Y, 0f)));
        var z = Vector3.Abs(transform.TransformVector(new Vector3(0f, 0f, e.Z)));
        return new Bounds(centre, (x + y + z) * 2f);
    }

    private static Bounds Enclose(GameObject obj, bool skipTrails)
    {
        var list = renderers ??= [];
        obj.GetComponentsInChildren(list);
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        bool started = false;
        for (int i = 0; i < list.Count; i++)
        {
            var renderer = list[i];
            if (!renderer.Enabled || (skipTrails && renderer is TrailRenderer)) continue;
            if (!started)
            {
                box = renderer.Bounds;
                started = true;
            }
            else box.Encapsulate(renderer.Bounds);
        }
        list.Clear();
        return box;
    }
}
