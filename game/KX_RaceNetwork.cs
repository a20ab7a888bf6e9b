using System.Numerics;
using Drift.Engine;

namespace Drift.Game;

/// <summary>
/// What the race needs from the online service, kept behind one small interface so an offline race never touches
/// a network. <see cref="KX_RaceNetwork.Current"/> is none until an online session installs itself.
/// </summary>
public interface IKX_RaceNetwork
{
    /// <summary>Connected to the service and ready for requests.</summary>
    bool IsConnectedAndReady { get; }
    /// <summary>Inside a room.</summary>
    bool InRoom { get; }
    /// <summary>Whether the object carries a network view owned by someone else (a remote copy).</summary>
    bool IsRemoteCopy(GameObject car);
    /// <summary>Whether the object carries a network view whose owner is an active player.</summary>
    bool HasActiveOwner(GameObject gameObject);
    /// <summary>The local player's number in the room ("pNr"), or -1 when it has none.</summary>
    int LocalPlayerNumber { get; }
    /// <summary>Instantiates a networked car from its resource at the pose; none on failure.</summary>
    GameObject? InstantiateCar(string resourceName, Vector3 position, Quaternion rotation);
    /// <summary>The view id of the object's network view, or -1.</summary>
    int ViewIdOf(GameObject gameObject);
    /// <summary>The object of a view id, or none.</summary>
    GameObject? FindView(int viewId);
    /// <summary>Sends "NetworkPlayerSpawned" with the view id to every client (the sender too), buffered.</summary>
    void SendPlayerSpawned(GameObject controller, int viewId);
    /// <summary>Gives the scene's race controller its network identity, so it can send and receive calls.</summary>
    void AttachRaceController(KX_GameplayManager race);
    /// <summary>Leaves the room (the player is marked inactive); <see cref="LeftRoom"/> follows.</summary>
    void LeaveRoom();
    /// <summary>Asks the service to load a scene for the room's members.</summary>
    void LoadLevel(int buildIndex);
    event Action? LeftRoom;
    event Action? Disconnected;
}

/// <summary>Marks a component that only makes sense online (a network view, the vehicle state stream); an offline
/// car has them removed when it is spawned.</summary>
public interface IKX_OnlineOnly { }

/// <summary>Holder of the installed online service, none offline.</summary>
public static class KX_RaceNetwork
{
    // Per thread: engine contexts on different threads spawn cars at the same time.
    [ThreadStatic] private static List<IKX_OnlineOnly>? found;
    private static List<IKX_OnlineOnly> Found => found ??= new();

    /// <summary>The online service, or none (the offline race never needs one).</summary>
    /// <remarks>One per engine context, so two clients' races can run side by side in one process.</remarks>
    public static IKX_RaceNetwork? Current
    {
        get => current.Value.Value;
        set => current.Value.Value = value;
    }
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<IKX_RaceNetwork?>> current = new(static () => new());

    /// <summary>Destroys every online-only component under <paramref name="car"/>; returns how many.</summary>
    public static int StripNetworkComponents(GameObject car)
    {
        Found.Clear();
        car.GetComponentsInChildren(Found, includeInactive: true);
        int count = 0;
        foreach (var c in Found)
        {
            if (c is not Component component) continue;
            EngineObject.Destroy(component);
            count++;
        }
        Found.Clear();
        return count;
    }
}
