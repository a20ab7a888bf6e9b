using System.Numerics;

namespace Drift.Vehicle;

/// <summary>One direction of a car's state stream as the vehicle package sees it: typed values in a fixed order.</summary>
public interface IMVK_NetWriter
{
    void Write(float value);
    void Write(int value);
    void Write(bool value);
    void Write(Vector3 value);
    void Write(Quaternion value);
    void Write(string value);
}

/// <summary>A component that writes and reads one block of a car's stream.</summary>
public interface IMVK_NetBlock
{
    /// <summary>False once the component is destroyed; a dead block writes and reads nothing.</summary>
    bool IsAlive { get; }
    void WriteBlock(IMVK_NetWriter writer);
    /// <summary>Reads one block; <paramref name="now"/> is the game time (s). Returns whether the block was kept.</summary>
    bool ReadBlock(IMVK_NetReader reader, float now);
}

/// <summary>
/// Reads a received block back in the order it was written. A read of the wrong type or past the block's end returns
/// the default and sets <see cref="Faulted"/>; the reader of a faulted block keeps nothing of it.
/// </summary>
public interface IMVK_NetReader
{
    float ReadFloat();
    int ReadInt();
    bool ReadBool();
    Vector3 ReadVector3();
    Quaternion ReadQuaternion();
    /// <summary>The next value when it is a text; null (the value skipped) when it is another type.</summary>
    string? ReadText();
    bool Faulted { get; }

    /// <summary>No values remain; checked after the last read, so a block one value too long is dropped too.</summary>
    bool AtEnd { get; }
}

/// <summary>The car's network view, supplied by the game when it creates a networked car.</summary>
public interface IMVK_NetLink
{
    /// <summary>Connected to the room service and ready for requests.</summary>
    bool IsConnectedAndReady { get; }

    /// <summary>The local client owns the car's view.</summary>
    bool IsMine { get; }

    /// <summary>Ownership stays with the creator for the car's whole life.</summary>
    bool OwnershipFixed { get; }

    /// <summary>The view id, unique in the room.</summary>
    int ViewId { get; }

    /// <summary>Sends "SyncCollision" on <paramref name="other"/>'s view to every other player, unbuffered.</summary>
    void SendSyncCollision(IMVK_NetLink other, Vector3 force);
}
