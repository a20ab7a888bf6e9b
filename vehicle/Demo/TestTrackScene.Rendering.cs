/*
 * Adds what is seen of the track: meshes and materials go onto objects the caller has already
 * created and placed, while the scene rig creates its own sun and camera objects.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

public static partial class TestTrackScene
{
    static partial void AddBoxVisual(GameObject go, Vector3 size, Color color)
    {
        // Size goes into the mesh, not the transform's scale, so it matches a collider given the
        // same size.
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }

    static partial void AddConeVisual(GameObject go, float radius, float height, Color color)
    {
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cone(radius, height, 16, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }

    static partial void AddSceneRig(GameObject root)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        // The player camera rig; the registry hands it the player vehicle when one is registered.
        var rig = new GameObject("MVK_Camera");
        // Unlike the sun, the rig is not parented to root, so moving root leaves the camera where
        // it is.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(rig.Transform, false);
        var view = camera.AddComponent<Camera>();
        view.FarClipPlane = 2000f;
        rig.AddComponent<MVK_Camera>();
    }
}
