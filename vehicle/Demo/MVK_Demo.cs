using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Demo spawner: swaps the player's car for the demo car at <see cref="selectedVehicleIndex"/> of
/// <see cref="MVK_DemoVehicles"/>, at the old car's place and heading. Its operations are bound to demo buttons.
/// </summary>
public class MVK_Demo : MVK_GenericComponent
{
    /// <summary>Index into the demo car list (default 0).</summary>
    public int selectedVehicleIndex;

    /// <summary>Camera mode given to the player camera on every spawn (default TPS).</summary>
    public MVK_Camera.CameraMode cameraMode = MVK_Camera.CameraMode.TPS;

    public void SelectVehicle(int index) => selectedVehicleIndex = index;

    /// <summary>Replaces the player's car with a fresh demo car; an index outside the list keeps the car and logs an error.</summary>
    public void Spawn()
    {
        // Check the choice first: a bad index must not cost the player the car they have.
        var vehicles = MVK_DemoVehicles.Instance?.vehicles;
        if (vehicles is null || selectedVehicleIndex < 0 || selectedVehicleIndex >= vehicles.Length
            || !Templates.Exists(vehicles[selectedVehicleIndex]))
        {
            Log.Error("MVK_Demo: no demo vehicle at index " + selectedVehicleIndex + "; the current vehicle is kept.");
            return;
        }

        var registry = MVK_SceneManager.Instance;
        var camera = registry.activePlayerCamera;
        if (MVK_Live.Is(camera)) camera!.cameraMode = cameraMode;

        var old = registry.activePlayerVehicle;
        var hasOld = MVK_Live.Is(old);
        var position = hasOld ? old!.Transform.Position : Vector3.Zero;
        var rotation = hasOld ? old!.Transform.Rotation : Quaternion.Identity;
        if (position.LengthSquared() < 1e-10f && MVK_Live.Is(camera))
        {
            position = camera!.Transform.Position;
            rotation = camera.Transform.Rotation;
        }
        rotation = Heading(rotation);

        if (hasOld) Destroy(old!.GameObject);
        MVK.SpawnMVR(vehicles[selectedVehicleIndex], position, rotation, true, true, true);
    }

    /// <summary>Loads the active scene again.</summary>
    public void RestartScene() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    /// <summary>Keeps only the turn about the vertical axis.</summary>
    public static Quaternion Heading(Quaternion rotation)
    {
        var heading = new Quaternion(0f, rotation.Y, 0f, rotation.W);
        return heading.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(heading);
    }
}
