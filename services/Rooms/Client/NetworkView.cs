using System.Numerics;
using Drift.Rooms.Streams;

namespace Drift.Rooms.Client;

/// <summary>
/// The network identity of one object: its view id (unique in the room), owner, observed stream components and
/// named remote calls. Instantiated views are owned by their creator; scene views (ids below
/// <see cref="RoomClient.ViewIdsPerActor"/>) have the same id on every client and belong to the master client.
/// </summary>
public sealed class NetworkView
{
    private readonly RoomClient client;
    private readonly List<IStreamObserver> observers = new();
    private readonly Dictionary<string, CallRegistration> calls = new(StringComparer.Ordinal);

    internal NetworkView(RoomClient client, int viewId, int creatorActorNumber, string? resourcePath, Vector3 position, Quaternion rotation)
    {
        this.client = client;
        ViewId = viewId;
        CreatorActorNumber = creatorActorNumber;
        ResourcePath = resourcePath;
        SpawnPosition = position;
        SpawnRotation = rotation;
    }

    public int ViewId { get; }

    /// <summary>Created by a scene rather than instantiated through the room.</summary>
    public bool IsSceneView => ResourcePath is null;

    /// <summary>The template the object was instantiated from; null for scene views.</summary>
    public string? ResourcePath { get; }

    public Vector3 SpawnPosition { get; }
    public Quaternion SpawnRotation { get; }

    /// <summary>The game's object for this view, set by the game when it creates the object.</summary>
    public object? Target { get; set; }

    internal int CreatorActorNumber { get; }

    /// <summary>Actor number of the owner: the creator, or the master client for scene views.</summary>
    public int OwnerActorNumber => IsSceneView ? client.CurrentRoom?.MasterActorNumber ?? 0 : CreatorActorNumber;

    /// <summary>The owning player, or null when they are not (or no longer) in the room.</summary>
    public RoomPlayer? Owner => client.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>Owned by the local client (a scene view while the local client is master).</summary>
    public bool IsMine => client.InRoom && OwnerActorNumber == client.LocalPlayer.ActorNumber;

    /// <summary>Components whose values travel in this view's stream, in the order they write and read.</summary>
    public IReadOnlyList<IStreamObserver> ObservedComponents => observers;

    /// <summary>Appends a component to the stream; the order must be the same on every client.</summary>
    public void AddObserver(IStreamObserver observer)
    {
        if (observers.Contains(observer)) return;
        if (observers.Count >= StreamBlock.MaxObservers)
        {
            RoomLog.Error($"View {ViewId} already observes {StreamBlock.MaxObservers} components.");
            return;
        }
        observers.Add(observer);
    }

    public void RemoveObserver(IStreamObserver observer) => observers.Remove(observer);

    /// <summary>
    /// Registers the handler of a named call with the argument types it expects; a received call whose arguments
    /// differ is dropped with a warning instead of reaching the handler.
    /// </summary>
    public void RegisterCall(string name, RemoteCallHandler handler, params ValueKind[] signature) =>
        calls[name] = new CallRegistration(handler, signature);

    public void UnregisterCall(string name) => calls.Remove(name);

    /// <summary>Sends a named call on this view; see <see cref="RoomClient.SendCall"/>.</summary>
    public bool Call(string name, CallTarget target, params ReadOnlySpan<CallValue> arguments) =>
        client.SendCall(this, name, target, arguments);

    internal bool TryGetCall(string name, out CallRegistration registration) => calls.TryGetValue(name, out registration!);

    internal ushort NextSequence;
    internal ushort LastReceivedSequence;
    internal bool HasReceived;
    internal bool OversizeReported;

    public override string ToString() => $"view {ViewId}" + (ResourcePath is null ? " (scene)" : $" {ResourcePath}");
}

internal sealed record CallRegistration(RemoteCallHandler Handler, ValueKind[] Signature);
