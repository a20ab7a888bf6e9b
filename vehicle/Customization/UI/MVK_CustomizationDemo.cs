using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// The package's customization station: takes a car out of the player's hands, parks it at <see cref="location"/>
/// and swaps the chase camera for the showroom camera and the customization canvas; and gives everything back.
/// </summary>
public class MVK_CustomizationDemo : MVK_GenericComponent
{
    private static readonly ContextLocal<StrongBox<MVK_CustomizationDemo?>> cached = new(static () => new());

    /// <summary>The scene's station, found on first use.</summary>
    public static MVK_CustomizationDemo? instance
    {
        get
        {
            var box = cached.Value;
            if (!MVK_Live.Is(box.Value)) box.Value = Objects.FindObjectOfType<MVK_CustomizationDemo>(true);
            return box.Value;
        }
    }

    public MVK_CarController? vehicle;
    public MVK_ShowroomCamera? showroomCamera;
    public MVK_Camera? MVRCamera;
    public GameObject? modificationCanvas;
    /// <summary>Where the car is parked while customized; none leaves it where it is.</summary>
    public Transform? location;

    /// <summary>Parks <paramref name="car"/> for customization and shows the station's camera and canvas.</summary>
    public void EnableCustomization(MVK_CarController car)
    {
        vehicle = car;
        MVRCamera?.GameObject.SetActive(false);
        showroomCamera?.GameObject.SetActive(true);
        modificationCanvas?.SetActive(true);
        if (location is not null) MVK.Transport(car, location.Position, location.Rotation);
        MVK.SetControl(car, false);
    }

    /// <summary>Hands the car back to the player and the chase camera.</summary>
    public void DisableCustomization()
    {
        MVRCamera?.GameObject.SetActive(true);
        showroomCamera?.GameObject.SetActive(false);
        modificationCanvas?.SetActive(false);
        if (MVK_Live.Is(vehicle)) MVK.SetControl(vehicle!, true);
        vehicle = null;
    }
}

/// <summary>
/// A trigger that opens the customization station for a car with a customizer driving into it; it hides itself until
/// that car has moved <see cref="RearmDistance"/> away.
/// </summary>
public class MVK_CustomizationTrigger : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>Distance in metres the car must leave before the trigger shows again (30).</summary>
    public const float RearmDistance = 30f;

    public GameObject? trigger;
    public MVK_CarController? vehicle;

    public void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<MVK_CarController>(true);
        if (car is null || car.Customizer is null) return;
        var station = MVK_CustomizationDemo.instance;
        if (station is null)
        {
            Log.Error("MVK_CustomizationDemo couldn't be found in the scene.");
            return;
        }
        station.EnableCustomization(car);
        trigger?.SetActive(false);
        vehicle = car;
    }

    protected override void Update()
    {
        if (trigger is null || trigger.ActiveSelf || !MVK_Live.Is(vehicle)) return;
        if (Vector3.Distance(vehicle!.Transform.Position, Transform.Position) < RearmDistance) return;
        trigger.SetActive(true);
        vehicle = null;
    }
}
