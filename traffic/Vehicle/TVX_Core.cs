using System.Numerics;
using Drift.Engine;

namespace Drift.Traffic;

/// <summary>Common base of the traffic vehicle and the spawner: the vehicle they act for and the scene's traffic registry.</summary>
public abstract class TVX_Core : Behaviour
{
    /// <summary>The traffic vehicle this component belongs to (the vehicle itself, set when it wakes).</summary>
    public TVX_CarController? carController;
    /// <summary>Cached registry; see <see cref="TVXSceneManager"/>.</summary>
    public TVX_SceneManager? sceneManager;

    /// <summary>The scene's traffic registry, found or made on first use.</summary>
    public TVX_SceneManager TVXSceneManager
    {
        get
        {
            if (!sceneManager.IsAlive()) sceneManager = TVX_SceneManager.Instance;
            return sceneManager!;
        }
    }

    /// <summary>
    /// Which side of <paramref name="forward"/> <paramref name="target"/> lies on about <paramref name="up"/>:
    /// positive to the right, negative to the left; neither normalised nor reduced to a sign.
    /// </summary>
    public static float AngleDir(Vector3 forward, Vector3 target, Vector3 up) =>
        Vector3.Dot(Vector3.Cross(forward, target), up);
}
