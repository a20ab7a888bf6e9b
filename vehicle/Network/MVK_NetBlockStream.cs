using System.Numerics;
using Drift.Engine;
using Drift.Rooms.Streams;

namespace Drift.Vehicle;

/// <summary>
/// Carries one vehicle block (state, customization) in a network view's stream, values in the block's own order
/// and types; a short, long or mistyped block is dropped by the block's reader. A dead block writes and reads nothing.
/// </summary>
public sealed class MVK_NetBlockStream : IStreamObserver, IMVK_NetWriter, IMVK_NetReader
{
    private readonly IMVK_NetBlock block;
    private ViewStreamWriter? writer;
    private ViewStreamReader? reader;

    public MVK_NetBlockStream(IMVK_NetBlock block) => this.block = block;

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
