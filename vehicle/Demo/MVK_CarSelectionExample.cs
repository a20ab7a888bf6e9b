/*
 * Spawns the demo cars once, all at one pose, and keeps a single one active while the player flips
 * through them. Start fills the list, stepping moves the index with wrap-around, and ShowSelected
 * turns that index into the visible car. SelectVehicle registers the shown car as the player's and
 * gives up the selection camera; DeSelectVehicle reverses this and returns the same car to the
 * spot. Until Start has spawned a car, stepping, selecting and deselecting do nothing.
 */
using Drift.Engine;
using Drift.Engine.Storage;

namespace Drift.Vehicle;

/// <summary>
/// A car selection screen: spawns every demo car at <see cref="spawnPosition"/>, shows one at a time, and on
/// <see cref="SelectVehicle"/> hands the shown car to the player and stores the choice under "SelectedMVKVehicle".
/// </summary>
public class MVK_CarSelectionExample : MVK_GenericComponent
{
    /// <summary>Preference key of the chosen car's index.</summary>
    public const string SelectedVehicleKey = "SelectedMVKVehicle";

    public List<MVK_CarController> spawnedVehicles = new();
    public Transform? spawnPosition;
    public int selectedIndex;
    public MVK_Camera? MVRCamera;

    /// <summary>Scene opened after a choice; empty stays.</summary>
    public string nextScene = "";

    protected override void Start()
    {
        // A camera assigned before Start wins; the registry's active one is the fallback.
        MVRCamera ??= MVK_SceneManager.Instance.activePlayerCamera;
        selectedIndex = Preferences.GetInt(SelectedVehicleKey, 0);
        var templates = MVK_DemoVehicles.Instance?.vehicles ?? Array.Empty<string>();
        var position = spawnPosition?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = spawnPosition?.Rotation ?? System.Numerics.Quaternion.Identity;
        for (var i = 0; i < templates.Length; i++)
        {
            var car = MVK.SpawnMVR(templates[i], position, rotation, false, false, false);
            // A template that yields no car is skipped, so the index counts spawned cars, not
            // templates: if the second of three fails, the third gets index 1.
            if (car is null) continue;
            // The cars share one pose, so each is switched off before the next is spawned there.
            car.GameObject.SetActive(false);
            spawnedVehicles.Add(car);
        }
        ShowSelected();
        SetSelectionCamera(true);
    }

    /// <summary>Hides every car but the selected one; a stale stored index falls back to the first car.</summary>
    public void ShowSelected()
    {
        var count = spawnedVehicles.Count;
        if (count == 0) return;
        if (selectedIndex < 0 || selectedIndex >= count) selectedIndex = 0;
        for (var i = 0; i < count; i++) spawnedVehicles[i].GameObject.SetActive(false);
        spawnedVehicles[selectedIndex].GameObject.SetActive(true);
    }

    public void NextVehicle() => Step(1);

    public void PreviousVehicle() => Step(-1);

    private void Step(int by)
    {
        var count = spawnedVehicles.Count;
        if (count == 0) return;
        // The remainder of a negative number is negative in C#, hence the added count: from 0 back
        // by one of 3 cars, (-1 + 3) % 3 gives 2.
        selectedIndex = ((selectedIndex + by) % count + count) % count;
        ShowSelected();
    }

    public void SelectVehicle()
    {
        if (spawnedVehicles.Count == 0) return;
        var camera = MVK_SceneManager.Instance.activePlayerCamera;
        if (MVK_Live.Is(camera)) camera!.cameraMode = MVK_Camera.CameraMode.TPS;
        // ShowSelected has already brought the index into range.
        var car = spawnedVehicles[selectedIndex];
        MVK.RegisterPlayerVehicle(car, true, true);
        car.StartEngine();
        car.canControl = true;
        // Stored before any scene change, so the next scene can read the choice.
        Preferences.SetInt(SelectedVehicleKey, selectedIndex);
        SetSelectionCamera(false);
        if (!string.IsNullOrEmpty(nextScene)) OpenScene();
    }

    public void OpenScene() => SceneManager.LoadScene(nextScene);

    public void DeSelectVehicle()
    {
        if (spawnedVehicles.Count == 0) return;
        var camera = MVK_SceneManager.Instance.activePlayerCamera;
        if (MVK_Live.Is(camera))
        {
            camera!.cameraMode = MVK_Camera.CameraMode.TPS;
            camera.ResetCamera();
        }
        MVK.DeRegisterPlayerVehicle();
        var car = spawnedVehicles[selectedIndex];
        if (spawnPosition is not null) car.Transform.SetPositionAndRotation(spawnPosition.Position, spawnPosition.Rotation);
        car.KillEngine();
        car.canControl = false;
        // Moving the transform leaves the body's velocities as they were; unless zeroed, they
        // would carry the car off its spot.
        if (car.Rigid is { } rigid)
        {
            rigid.Velocity = System.Numerics.Vector3.Zero;
            rigid.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        SetSelectionCamera(true);
    }

    private void SetSelectionCamera(bool on)
    {
        // Without a camera, or without the orbit component on it, the switch has no effect.
        var selection = MVRCamera?.GameObject.GetComponent<MVK_CameraCarSelection>();
        if (selection is not null) selection.Enabled = on;
    }
}
