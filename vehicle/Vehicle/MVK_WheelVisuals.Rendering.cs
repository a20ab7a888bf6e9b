/*
 * Replaces the caller's centre with the centre of the renderer's bounds; without a renderer, or
 * with zero-size bounds, the passed value stays.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

public static partial class MVK_WheelVisuals
{
    static partial void RenderCentre(Transform model, ref Vector3 centre)
    {
        var renderer = model.GameObject.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is not null && renderer.Bounds.Size != Vector3.Zero) centre = renderer.Bounds.Center;
    }
}
