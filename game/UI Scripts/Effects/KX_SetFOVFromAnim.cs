using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>Copies the field of view of the animated camera on this object to <see cref="targetCamera"/> below it.</summary>
public sealed class KX_SetFOVFromAnim : Behaviour
{
    public Camera? animCamera;
    public Camera? targetCamera;

    protected override void OnEnable() => animCamera = GetComponent<Camera>();

    protected override void Update()
    {
        if (animCamera is null || targetCamera is null || !targetCamera.IsAlive()) return;
        if (!IsInSubtree(targetCamera.Transform)) return;
        targetCamera.FieldOfView = animCamera.FieldOfView;
    }

    private bool IsInSubtree(Transform candidate)
    {
        for (var t = candidate; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }
}
