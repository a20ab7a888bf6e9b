using System.Numerics;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// Shares a body's mass among its wheels so that the shares balance about the centre of mass: the smallest shares
/// (least squares) with Σw = M and Σw·x = Σw·z = 0 over the wheels' positions in the body's horizontal plane.
/// A symmetric car gets a quarter per wheel; a car with its centre of mass forward loads the front wheels more.
/// </summary>
internal static class SprungMassSolver
{
    public static void Solve(ReadOnlySpan<Vector2> positions, float mass, Span<float> shares)
    {
        int n = positions.Length;
        if (n == 0) return;
        float sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (var p in positions)
        {
            sx += p.X; sz += p.Y;
            sxx += p.X * p.X; sxz += p.X * p.Y; szz += p.Y * p.Y;
        }
        // Normal equations of the minimum-norm solution: (A·Aᵀ)·λ = (M, 0, 0), w = Aᵀ·λ with rows 1, x, z.
        var m = new Matrix4x4(n, sx, sz, 0, sx, sxx, sxz, 0, sz, sxz, szz, 0, 0, 0, 0, 1);
        bool solved = false;
        if (MathF.Abs(m.GetDeterminant()) > 1e-6f * MathF.Max(1f, n * (sxx + szz)) && Matrix4x4.Invert(m, out var inv))
        {
            float l0 = inv.M11 * mass, l1 = inv.M21 * mass, l2 = inv.M31 * mass;
            for (int i = 0; i < n; i++) shares[i] = l0 + l1 * positions[i].X + l2 * positions[i].Y;
            solved = true;
        }
        else
        {
            // Wheels in a line (a bike, a trailer axle): balance along the line only.
            float det = n * szz - sz * sz;
            if (MathF.Abs(det) > 1e-6f)
            {
                float l0 = szz / det * mass, l1 = -sz / det * mass;
                for (int i = 0; i < n; i++) shares[i] = l0 + l1 * positions[i].Y;
                solved = true;
            }
        }
        if (!solved)
        {
            for (int i = 0; i < n; i++) shares[i] = mass / n;
            return;
        }
        // A centre of mass outside the wheel base would ask for negative shares; no wheel pulls the body down.
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            if (shares[i] < 0) shares[i] = 0;
            sum += shares[i];
        }
        if (sum <= 0)
        {
            for (int i = 0; i < n; i++) shares[i] = mass / n;
            return;
        }
        for (int i = 0; i < n; i++) shares[i] *= mass / sum;
    }
}
