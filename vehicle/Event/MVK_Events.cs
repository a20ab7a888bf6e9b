/*
 * Lets vehicle, camera and UI code announce what happened without knowing who listens. A
 * subscription goes through an event's add accessor into a private ContextEvent store, and the
 * matching Event_ method reads that store's Handlers and invokes them. Delivery is synchronous:
 * the raiser continues only after the last subscriber returns, and an exception from a subscriber
 * reaches the raiser and skips those after it. The class only relays arguments, so subscribers
 * receive exactly the references the raiser passed.
 */
using Drift.Engine;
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
/// <summary>
/// Carries no arguments, so a subscriber has to look up the new behavior itself.
/// </summary>
public delegate void onBehaviorChanged();
public delegate void onVehicleChanged();
/// <summary>
/// Unlike onVehicleChanged, hands over the car, so a subscriber need not look it up.
/// </summary>
public delegate void onVehicleChangedToVehicle(MVK_CarController carController);
public delegate void onMVKCollision(MVK_CarController carController, Collision collision);

/// <summary>
/// The vehicle package's static event hub. Each event is raised only when it has subscribers, calling them in
/// subscription order. Subscriptions belong to the engine context they were made in; subscribers remove themselves
/// when disabled or destroyed, and the rest end with the context.
/// </summary>
public static class MVK_Events
{
    /// <summary>
    /// Explicit accessors leave the event without a backing delegate, so even code in this class
    /// cannot invoke OnMVKSpawned by name; raising has to go through the store's Handlers. The
    /// other events follow the same pattern, and a new one needs its delegate type, accessors,
    /// store and raise method.
    /// </summary>
    public static event onMVKSpawned? OnMVKSpawned
    {
        add => onMVKSpawnedHandlers.Add(value);
        remove => onMVKSpawnedHandlers.Remove(value);
    }
    /// <summary>
    /// The store object is created once with the class and never replaced; only its contents change
    /// as handlers come and go.
    /// </summary>
    private static readonly ContextEvent<onMVKSpawned> onMVKSpawnedHandlers = new();
    public static event onMVKDestroyed? OnMVKDestroyed
    {
        add => onMVKDestroyedHandlers.Add(value);
        remove => onMVKDestroyedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKDestroyed> onMVKDestroyedHandlers = new();
    public static event onMVKAISpawned? OnMVKAISpawned
    {
        add => onMVKAISpawnedHandlers.Add(value);
        remove => onMVKAISpawnedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKAISpawned> onMVKAISpawnedHandlers = new();
    public static event onMVKAIDestroyed? OnMVKAIDestroyed
    {
        add => onMVKAIDestroyedHandlers.Add(value);
        remove => onMVKAIDestroyedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKAIDestroyed> onMVKAIDestroyedHandlers = new();
    public static event onMVKCameraSpawned? OnMVKCameraSpawned
    {
        add => onMVKCameraSpawnedHandlers.Add(value);
        remove => onMVKCameraSpawnedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKCameraSpawned> onMVKCameraSpawnedHandlers = new();
    public static event onMVKUISpawned? OnMVKUISpawned
    {
        add => onMVKUISpawnedHandlers.Add(value);
        remove => onMVKUISpawnedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKUISpawned> onMVKUISpawnedHandlers = new();
    public static event onMVKUIDestroyed? OnMVKUIDestroyed
    {
        add => onMVKUIDestroyedHandlers.Add(value);
        remove => onMVKUIDestroyedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKUIDestroyed> onMVKUIDestroyedHandlers = new();
    public static event onMVKUIInformer? OnMVKUIInformer
    {
        add => onMVKUIInformerHandlers.Add(value);
        remove => onMVKUIInformerHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKUIInformer> onMVKUIInformerHandlers = new();
    public static event onBehaviorChanged? OnBehaviorChanged
    {
        add => onBehaviorChangedHandlers.Add(value);
        remove => onBehaviorChangedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onBehaviorChanged> onBehaviorChangedHandlers = new();
    public static event onVehicleChanged? OnVehicleChanged
    {
        add => onVehicleChangedHandlers.Add(value);
        remove => onVehicleChangedHandlers.Remove(value);
    }
    private static readonly ContextEvent<onVehicleChanged> onVehicleChangedHandlers = new();
    public static event onVehicleChangedToVehicle? OnVehicleChangedToVehicle
    {
        add => onVehicleChangedToVehicleHandlers.Add(value);
        remove => onVehicleChangedToVehicleHandlers.Remove(value);
    }
    private static readonly ContextEvent<onVehicleChangedToVehicle> onVehicleChangedToVehicleHandlers = new();

    /// <summary>
    /// Handlers is read once, so the null test and the call use the same delegate. Delegates are
    /// immutable, so a subscriber that adds or removes handlers while this runs does not alter the
    /// calls already under way; the change shows at the next raise.
    /// </summary>
    public static void Event_OnMVKSpawned(MVK_CarController carController) => onMVKSpawnedHandlers.Handlers?.Invoke(carController);
    public static void Event_OnMVKDestroyed(MVK_CarController carController) => onMVKDestroyedHandlers.Handlers?.Invoke(carController);
    public static void Event_OnMVKAISpawned(MVK_CarController carController) => onMVKAISpawnedHandlers.Handlers?.Invoke(carController);
    public static void Event_OnMVKAIDestroyed(MVK_CarController carController) => onMVKAIDestroyedHandlers.Handlers?.Invoke(carController);
    public static void Event_OnMVKCameraSpawned(MVK_Camera camera) => onMVKCameraSpawnedHandlers.Handlers?.Invoke(camera);
    public static void Event_OnMVKUISpawned(MVK_UIManager uiManager) => onMVKUISpawnedHandlers.Handlers?.Invoke(uiManager);
    public static void Event_OnMVKUIDestroyed(MVK_UIManager uiManager) => onMVKUIDestroyedHandlers.Handlers?.Invoke(uiManager);
    /// <summary>
    /// MVK_Input.Inform raises this with short messages such as "Shifted Up", and only while its
    /// settings have useInputDebugger on.
    /// </summary>
    public static void Event_OnMVKUIInformer(string text) => onMVKUIInformerHandlers.Handlers?.Invoke(text);
    public static void Event_OnBehaviorChanged() => onBehaviorChangedHandlers.Handlers?.Invoke();
    public static void Event_OnVehicleChanged() => onVehicleChangedHandlers.Handlers?.Invoke();
    /// <summary>
    /// Independent of Event_OnVehicleChanged: neither calls the other, so code that must reach both
    /// groups of subscribers raises both.
    /// </summary>
    public static void Event_OnVehicleChangedToVehicle(MVK_CarController carController) => onVehicleChangedToVehicleHandlers.Handlers?.Invoke(carController);

    public static event onMVKCollision? OnMVKCollision
    {
        add => onMVKCollisionHandlers.Add(value);
        remove => onMVKCollisionHandlers.Remove(value);
    }
    private static readonly ContextEvent<onMVKCollision> onMVKCollisionHandlers = new();

    /// <summary>
    /// Passes the car together with the engine's collision object, so one subscriber can serve many
    /// cars and tell them apart by the first argument.
    /// </summary>
    public static void Event_OnMVKCollision(MVK_CarController carController, Collision collision) => onMVKCollisionHandlers.Handlers?.Invoke(carController, collision);
}
