using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

public static partial class TestTrackScene
{
    static partial void AddBoxVisual(GameObject go, Vector3 size, Color color)
    {
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }

    static partial void AddConeVisual(GameObject go, float radius, float height, Color color)
    {
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cone(radius, height, 16, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }
}
