using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// A networked car's view as the vehicle package sees it, and the receiver of its "SyncCollision" calls. A relayed
/// contact is believed only when the server-stamped sender owns another car that is near this one.
/// </summary>
public sealed class KX_VehicleNetLink : IMVK_NetLink
{
    private readonly RoomClient client;
    private readonly Func<int, MVK_NetSync?> senderCar;

    /// <param name="senderCar">Finds a car owned by an actor number other than this car (null when it has none).</param>
    public KX_VehicleNetLink(RoomClient client, NetworkView view, MVK_NetSync sync, Func<int, MVK_NetSync?> senderCar)
    {
        this.client = client;
        this.senderCar = senderCar;
        View = view;
        Sync = sync;
        view.RegisterCall(MVK_NetSync.SyncCollisionCall, OnSyncCollision, ValueKind.Int, ValueKind.Vector3);
    }

    public NetworkView View { get; }
    public MVK_NetSync Sync { get; }

    /// <summary>Relayed contacts refused because the sender owned no car near this one.</summary>
    public int RefusedCollisions { get; private set; }

    public bool IsConnectedAndReady => client.IsConnected && client.IsReady;
    public bool IsMine => View.IsMine;
    public bool OwnershipFixed => true;
    public int ViewId => View.ViewId;

    public void SendSyncCollision(IMVK_NetLink other, Vector3 force)
    {
        if (other is KX_VehicleNetLink target)
            target.View.Call(MVK_NetSync.SyncCollisionCall, CallTarget.Others, target.ViewId, force);
    }

    /// <summary>Runs a received relay when its stamped sender may have sent it.</summary>
    public bool Receive(int senderActorNumber, int viewId, Vector3 force)
    {
        if (senderActorNumber == View.OwnerActorNumber || !Sync.IsNear(senderCar(senderActorNumber)))
        {
            RefusedCollisions++;
            return false;
        }
        return Sync.SyncCollision(viewId, force);
    }

    private void OnSyncCollision(RemoteCall call)
    {
        if (Sync.IsAlive) Receive(call.SenderActorNumber, call.GetInt(0), call.GetVector3(1));
    }
}
