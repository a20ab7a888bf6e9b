using System.Numerics;

namespace Drift.Rooms.Client;

/// <summary>Runs a remote call that arrived on a view; the <see cref="RemoteCall"/> is reused, do not keep it.</summary>
public delegate void RemoteCallHandler(RemoteCall call);

/// <summary>One received (or locally run) remote call: its name, view, sender and typed arguments.</summary>
public sealed class RemoteCall
{
    private readonly List<CallValue> arguments = new(8);

    public string Name { get; internal set; } = string.Empty;
    public NetworkView View { get; internal set; } = null!;

    /// <summary>The sender, stamped by the server; null when the sender already left the room.</summary>
    public RoomPlayer? Sender { get; internal set; }

    public int SenderActorNumber { get; internal set; }

    public IReadOnlyList<CallValue> Arguments => arguments;
    public int ArgumentCount => arguments.Count;

    public int GetInt(int index) => arguments[index].AsInt;
    public float GetFloat(int index) => arguments[index].AsFloat;
    public bool GetBool(int index) => arguments[index].AsBool;
    public string GetText(int index) => arguments[index].AsText;
    public Vector3 GetVector3(int index) => arguments[index].AsVector3;
    public Quaternion GetQuaternion(int index) => arguments[index].AsQuaternion;

    internal List<CallValue> ArgumentList => arguments;
}
