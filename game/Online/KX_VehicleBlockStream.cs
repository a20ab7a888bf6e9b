/*
 * Lets a vehicle block write to and read from a view's stream through the package's own writer and
 * reader interfaces. Each stream callback keeps the stream in a field, passes this object to the
 * block and clears the field afterwards, so the block's typed calls reach the stream only during
 * that callback. At other times writes do nothing and reads return defaults.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Rooms.Streams;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>Carries one of the vehicle package's blocks (vehicle state, customization) in a car view's stream.</summary>
public sealed class KX_VehicleBlockStream : IStreamObserver, IMVK_NetWriter, IMVK_NetReader
{
    private readonly IMVK_NetBlock block;
    private ViewStreamWriter? writer;
    private ViewStreamReader? reader;

    public KX_VehicleBlockStream(IMVK_NetBlock block) => this.block = block;

    public void OnStreamWrite(ViewStreamWriter w)
    {
        if (!block.IsAlive) return;
        writer = w;
        // The finally clears the field even when the block throws, so a later call can't reach a
        // stream whose callback has ended.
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

    /// <summary>
    /// Having no reader counts as faulted, which tells the defaults returned below apart from
    /// received values.
    /// </summary>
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
    /// <summary>
    /// The fallback is Identity because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    Quaternion IMVK_NetReader.ReadQuaternion() => reader?.ReadQuaternion() ?? Quaternion.Identity;
    string? IMVK_NetReader.ReadText() => reader is not null && reader.TryReadText(out string text) ? text : null;
}
