using System.Numerics;
using Drift.Rooms.Client;
using Drift.Rooms.Streams;

namespace Drift.Vehicle;

/// <summary>
/// A demo car's view as the vehicle package sees it, and the carrier of its state block in the view's stream.
/// Demo cars relay no contacts: without a sender check a relayed push could be forged, so none is sent or taken.
/// </summary>
public sealed class MVK_NetViewStream : IMVK_NetLink, IStreamObserver
{
    private readonly RoomClient client;
    private readonly MVK_NetBlockStream stream;

    public MVK_NetViewStream(RoomClient client, NetworkView view, IMVK_NetBlock block)
    {
        this.client = client;
        stream = new MVK_NetBlockStream(block);
        View = view;
    }

    public NetworkView View { get; }

    public bool IsConnectedAndReady => client.IsConnected && client.IsReady;
    public bool IsMine => View.IsMine;
    public bool OwnershipFixed => true;
    public int ViewId => View.ViewId;

    public void SendSyncCollision(IMVK_NetLink other, Vector3 force) { }

    public void OnStreamWrite(ViewStreamWriter w) => stream.OnStreamWrite(w);

    public void OnStreamRead(ViewStreamReader r, in StreamInfo info) => stream.OnStreamRead(r, in info);
}
