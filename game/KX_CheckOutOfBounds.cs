using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>A trigger volume that puts a player car that leaves the track back at the first spawn point.</summary>
public sealed class KX_CheckOutOfBounds : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.Transform.Root.GameObject.CompareTag("Player")) return;
        var car = other.GetComponentInParent<KX_PlayerManager>(true)?.CarController;
        var race = KX_GameplayManager.Instance;
        if (car is null || race is null) return;
        var point = race.SpawnPoint(0);
        if (point is null) return;
        Log.Info("Out of bounds: back to the start");
        MVK.Transport(car, point.Position, point.Rotation);
    }
}

/// <summary>A physics prop whose rigid body starts asleep, so it rests until something touches it.</summary>
public sealed class KX_Prop : Behaviour
{
    public Rigidbody? rigid;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody>();
        rigid?.Sleep();
    }
}
