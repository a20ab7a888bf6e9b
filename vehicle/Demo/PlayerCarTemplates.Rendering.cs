/*
 * Gives a car its visible parts: a painted body on a new child of the root, and a wheel mesh
 * directly on the model object the caller has already placed.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

public static partial class PlayerCarTemplates
{
    /// <summary>
    /// Racer and any unknown name fall through to the yellow default.
    /// </summary>
    static Color BodyColor(string name) => name switch
    {
        Drifter => new Color(0.9f, 0.35f, 0.1f, 1f),
        Cruiser => new Color(0.2f, 0.35f, 0.75f, 1f),
        _ => new Color(0.85f, 0.85f, 0.15f, 1f),
    };

    static partial void AddBodyVisual(GameObject root, MVK_CarTemplate car)
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        // The body mesh stands on its own origin; put that on the ground under the wheels at rest.
        body.Transform.LocalPosition = new Vector3(0f, car.WheelHeight - car.SuspensionDistance * 0.5f - car.WheelRadius, 0f);
        // BodySize goes in as Z, X, Y: the Drifter passes 4.2, 1.75, 1.15.
        body.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.CarBody(car.BodySize.Z, car.BodySize.X, car.BodySize.Y, car.Name);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(car.Name + " Paint") { Color = BodyColor(car.Name) };
    }

    static partial void AddWheelVisual(GameObject model, float radius)
    {
        // The third argument follows the radius (0.33 gives 0.2145); 0.24 stays fixed.
        model.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Wheel(radius, 0.24f, radius * 0.65f, 20, model.Name);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material("Wheel") { Color = Color.White };
    }
}
