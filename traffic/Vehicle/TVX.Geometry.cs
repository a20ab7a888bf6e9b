using System.Numerics;

namespace Drift.Traffic;

public static partial class TVX
{
    /// <summary>The point of the line through <paramref name="point"/> along <paramref name="direction"/> nearest to <paramref name="query"/>; a direction of length 1e-5 or less gives <paramref name="point"/>.</summary>
    public static Vector3 NearestPointOnLine(Vector3 point, Vector3 direction, Vector3 query)
    {
        float length = direction.Length();
        if (!(length > 1e-5f)) return point;
        Vector3 d = direction / length;
        return point + d * Vector3.Dot(query - point, d);
    }

    /// <summary>Each component of <paramref name="value"/> clamped between the smaller and the larger of the bounds' components.</summary>
    public static Vector3 ClampVector(Vector3 value, Vector3 a, Vector3 b) =>
        Vector3.Clamp(value, Vector3.Min(a, b), Vector3.Max(a, b));
}
