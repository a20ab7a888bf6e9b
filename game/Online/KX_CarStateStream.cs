/*
 * Lends the stream's writer or reader to the car for the length of one callback, so a single car
 * method serves both directions and tells them apart by IsWriting.
 */
using Drift.Rooms.Streams;

namespace Drift.Game;

/// <summary>Carries a car state's three-value block in its view's stream.</summary>
public sealed class KX_CarStateStream : IStreamObserver, IKX_NetStream
{
    private readonly KX_PlayerManager car;
    private ViewStreamWriter? writer;
    private ViewStreamReader? reader;

    public KX_CarStateStream(KX_PlayerManager car) => this.car = car;

    public bool IsWriting => writer is not null;

    public void OnStreamWrite(ViewStreamWriter w)
    {
        if (!car.IsAlive) return;
        writer = w;
        // Clearing in finally matters when the car throws: a leftover writer would keep IsWriting
        // true during the next read.
        try { car.OnNetSerializeView(this); }
        finally { writer = null; }
    }

    public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
    {
        if (!car.IsAlive) return;
        reader = r;
        try { car.OnNetSerializeView(this); }
        finally { reader = null; }
    }

    public void SendNext(string value) => writer?.Write(value);

    public void SendNext(float value) => writer?.Write(value);

    public string? ReceiveString() =>
        reader is not null && reader.NextKind == Drift.Rooms.ValueKind.Text && reader.TryReadText(out string text) ? text : null;

    /// <summary>
    /// A missing or non-float value gives NaN and is not consumed; test with float.IsNaN, since NaN
    /// equals nothing.
    /// </summary>
    public float ReceiveFloat() =>
        reader is not null && reader.NextKind == Drift.Rooms.ValueKind.Float ? reader.ReadFloat() : float.NaN;
}
