using Drift.Engine;

namespace Drift.Game;

/// <summary>
/// Common base of the race controller and the car state: a behaviour that can take part in a car's network stream.
/// </summary>
public abstract class KX_Core : Behaviour
{
    /// <summary>The per-object stream callback: writes (owner) or reads (other copies) this component's block.
    /// The base does nothing.</summary>
    public virtual void OnNetSerializeView(IKX_NetStream stream) { }
}

/// <summary>One direction of a network view's state stream, as the game kit sees it.</summary>
public interface IKX_NetStream
{
    /// <summary>True on the owner (writing), false on the other copies (reading).</summary>
    bool IsWriting { get; }
    void SendNext(string value);
    void SendNext(float value);
    /// <summary>The next received text; null when the block is short or holds another kind.</summary>
    string? ReceiveString();
    /// <summary>The next received number; NaN when the block is short or holds another kind.</summary>
    float ReceiveFloat();
}
