using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Render bounds of an object tree (trail renderers left out; particles have no renderer of this kind).</summary>
public static class MVK_GetBounds
{
    /// <summary>Centre of the union of the render bounds under <paramref name="transform"/>; zero without renderers.</summary>
    public static Vector3 GetBoundsCenter(Transform transform) => Union(transform, out var bounds) ? bounds.Center : Vector3.Zero;

    /// <summary>The largest half-extent of the render bounds with the object's world rotation at identity (m).</summary>
    public static float MaxBoundsExtent(Transform transform)
    {
        var rotation = transform.Rotation;
        transform.Rotation = Quaternion.Identity;
        Union(transform, out var bounds);
        transform.Rotation = rotation;
        var e = bounds.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>The active mesh filter under <paramref name="transform"/> whose mesh bounds are largest (the first of equals).</summary>
    public static MeshFilter? GetBiggestMesh(Transform transform)
    {
        var rotation = transform.Rotation;
        transform.Rotation = Quaternion.Identity;
        MeshFilter? best = null;
        float bestSize = -1f;
        foreach (var filter in transform.GameObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh) continue;
            float size = mesh.Bounds.Size.LengthSquared();
            if (size > bestSize)
            {
                bestSize = size;
                best = filter;
            }
        }
        transform.Rotation = rotation;
        return best;
    }

    private static bool Union(Transform transform, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var renderer in transform.GameObject.GetComponentsInChildren<Renderer>())
        {
            if (renderer is TrailRenderer) continue;
            if (!any) bounds = renderer.Bounds;
            else bounds.Encapsulate(renderer.Bounds);
            any = true;
        }
        return any;
    }
}
