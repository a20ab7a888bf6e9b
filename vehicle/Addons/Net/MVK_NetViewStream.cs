using System.Numerics;
using Drift.Engine;
using Drift.Rooms.Client;
using Drift.Rooms.Streams;

namespace Drift.Vehicle;

/// <summary>
/// A demo car's view as the vehicle package sees it, and the carrier of its state block in the view's stream
/// (values in the block's own order and types; a short, long or mistyped block is dropped by the block's reader).
/// Demo cars relay no contacts: without a sender check a relayed push could be forged, so none is sent or taken.
/// </summary>
public sealed class MVK_NetViewStream : IMVK_NetLink, IStreamObserver, IMVK_NetWriter, IMVK_NetReader
{
    private readonly RoomClient client;
    private readonly IMVK_NetBlock block;
    private ViewStreamWriter? writer;
    private ViewStreamReader? reader;

    public MVK_NetViewStream(RoomClient client, NetworkView view, IMVK_NetBlock block)
    {
        this.client = client;
        this.block = block;
        View = view;
    }

    public NetworkView View { get; }

    public bool IsConnectedAndReady => client.IsConnected && client.IsReady;
    public bool IsMine => View.IsMine;
    public bool OwnershipFixed => true;
    public int ViewId => View.ViewId;

    public void SendSyncCollision(IMVK_NetLink other, Vector3 force) { }

    public void OnStreamWrite(ViewStreamWriter w)
    {
        if (!block.IsAlive) return;
        writer = w;
        try { block.WriteBlock(this); }
        finally { writer = null; }
    }

    public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
    {
        if (!block.IsAlive) return;
        reader = r;
        try { block.ReadBlock(this, Time.Elapsed); }
        finally { reader = null; }
    }

    public bool Faulted => reader is null || reader.Faulted;
    public bool AtEnd => reader is null || !reader.HasMore;

    void IMVK_NetWriter.Write(float value) => writer?.Write(value);
    void IMVK_NetWriter.Write(int value) => writer?.Write(value);
    void IMVK_NetWriter.Write(bool value) => writer?.Write(value);
    void IMVK_NetWriter.Write(Vector3 value) => writer?.Write(value);
    void IMVK_NetWriter.Write(Quaternion value) => writer?.Write(value);
    void IMVK_NetWriter.Write(string value) => writer?.Write(value);

    float IMVK_NetReader.ReadFloat() => reader?.ReadFloat() ?? 0f;
    int IMVK_NetReader.ReadInt() => reader?.ReadInt() ?? 0;
    bool IMVK_NetReader.ReadBool() => reader?.ReadBool() ?? false;
    Vector3 IMVK_NetReader.ReadVector3() => reader?.ReadVector3() ?? Vector3.Zero;
    Quaternion IMVK_NetReader.ReadQuaternion() => reader?.ReadQuaternion() ?? Quaternion.Identity;
    string? IMVK_NetReader.ReadText() => reader is not null && reader.TryReadText(out string text) ? text : null;
}
