using Drift.Rooms.Client;

namespace Drift.Rooms.Streams;

/// <summary>
/// A component whose state travels in its network view's stream. On the owner <see cref="OnStreamWrite"/> runs at the
/// serialization rate; on every other client <see cref="OnStreamRead"/> runs for each update received, in the same
/// order of components as on the owner. Each component reads exactly its own values: one that writes a value more
/// or less does not shift the components after it.
/// </summary>
public interface IStreamObserver
{
    void OnStreamWrite(ViewStreamWriter writer);
    void OnStreamRead(ViewStreamReader reader, in StreamInfo info);
}

/// <summary>About one received update: the view, who sent it and its sequence number.</summary>
public readonly struct StreamInfo
{
    public StreamInfo(NetworkView view, RoomPlayer? sender, int senderActorNumber, ushort sequence)
    {
        View = view;
        Sender = sender;
        SenderActorNumber = senderActorNumber;
        Sequence = sequence;
    }

    public NetworkView View { get; }
    public RoomPlayer? Sender { get; }
    public int SenderActorNumber { get; }
    public ushort Sequence { get; }
}
