using System.Numerics;

namespace Drift.Vehicle;

/// <summary>Takes skid-mark sections from the wheels (the scene's skid-mark manager implements it).</summary>
public interface IMVK_SkidmarkReceiver
{
    /// <summary>
    /// Adds one section at <paramref name="position"/> and returns its index, which the wheel passes back as
    /// <paramref name="lastIndex"/> to chain the next section (−1 starts a new strip).
    /// </summary>
    int AddSkidMark(Vector3 position, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex);
}
