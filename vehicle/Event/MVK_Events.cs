using Drift.Engine.Physics;

namespace Drift.Vehicle;

public delegate void onMVKSpawned(MVK_CarController carController);
public delegate void onMVKDestroyed(MVK_CarController carController);
public delegate void onMVKAISpawned(MVK_CarController carController);
public delegate void onMVKAIDestroyed(MVK_CarController carController);
public delegate void onMVKCameraSpawned(MVK_Camera camera);
public delegate void onMVKUISpawned(MVK_UIManager uiManager);
public delegate void onMVKUIDestroyed(MVK_UIManager uiManager);
public delegate void onMVKUIInformer(string text);
public delegate void onBehaviorChanged();
public delegate void onVehicleChanged();
public delegate void onVehicleChangedToVehicle(MVK_CarController carController);
public delegate void onMVKCollision(MVK_CarController carController, Collision collision);

/// <summary>
/// The vehicle package's static event hub. Each event is raised only when it has subscribers, calling them in
/// subscription order. The events are process-wide; subscribers remove themselves when disabled or destroyed.
/// </summary>
public static class MVK_Events
{
    public static event onMVKSpawned? OnMVKSpawned;
    public static event onMVKDestroyed? OnMVKDestroyed;
    public static event onMVKAISpawned? OnMVKAISpawned;
    public static event onMVKAIDestroyed? OnMVKAIDestroyed;
    public static event onMVKCameraSpawned? OnMVKCameraSpawned;
    public static event onMVKUISpawned? OnMVKUISpawned;
    public static event onMVKUIDestroyed? OnMVKUIDestroyed;
    public static event onMVKUIInformer? OnMVKUIInformer;
    public static event onBehaviorChanged? OnBehaviorChanged;
    public static event onVehicleChanged? OnVehicleChanged;
    public static event onVehicleChangedToVehicle? OnVehicleChangedToVehicle;

    public static void Event_OnMVKSpawned(MVK_CarController carController) => OnMVKSpawned?.Invoke(carController);
    public static void Event_OnMVKDestroyed(MVK_CarController carController) => OnMVKDestroyed?.Invoke(carController);
    public static void Event_OnMVKAISpawned(MVK_CarController carController) => OnMVKAISpawned?.Invoke(carController);
    public static void Event_OnMVKAIDestroyed(MVK_CarController carController) => OnMVKAIDestroyed?.Invoke(carController);
    public static void Event_OnMVKCameraSpawned(MVK_Camera camera) => OnMVKCameraSpawned?.Invoke(camera);
    public static void Event_OnMVKUISpawned(MVK_UIManager uiManager) => OnMVKUISpawned?.Invoke(uiManager);
    public static void Event_OnMVKUIDestroyed(MVK_UIManager uiManager) => OnMVKUIDestroyed?.Invoke(uiManager);
    public static void Event_OnMVKUIInformer(string text) => OnMVKUIInformer?.Invoke(text);
    public static void Event_OnBehaviorChanged() => OnBehaviorChanged?.Invoke();
    public static void Event_OnVehicleChanged() => OnVehicleChanged?.Invoke();
    public static void Event_OnVehicleChangedToVehicle(MVK_CarController carController) => OnVehicleChangedToVehicle?.Invoke(carController);

    public static event onMVKCollision? OnMVKCollision;

    public static void Event_OnMVKCollision(MVK_CarController carController, Collision collision) => OnMVKCollision?.Invoke(carController, collision);
}
