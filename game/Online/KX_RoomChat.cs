using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>
/// A room's text chat over one network view: "RPCChat" carries only the message, buffered for late joiners; the
/// name shown is the server-stamped sender's nickname, never one a peer writes. Messages are cut to
/// <see cref="MaxChars"/>, the local player sends at most one per <see cref="MinSecondsBetween"/>, and the newest
/// <see cref="KeptLines"/> lines are kept.
/// </summary>
public sealed class KX_RoomChat
{
    public const string ChatCall = "RPCChat";
    /// <summary>Lines shown, newest last; the room service keeps as many for late joiners.</summary>
    public const int KeptLines = 7;
    /// <summary>Longest message in characters.</summary>
    public const int MaxChars = 100;
    /// <summary>Seconds of game time between two messages of the local player.</summary>
    public const float MinSecondsBetween = 0.5f;

    private readonly Queue<string> lines = new(KeptLines + 1);
    private NetworkView? view;
    private float lastSent = float.NegativeInfinity;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>Raised after a line was added.</summary>
    public event Action? Changed;

    /// <summary>Listens and sends on <paramref name="chatView"/> (null: nothing to send on).</summary>
    public void Attach(NetworkView? chatView)
    {
        view = chatView;
        view?.RegisterCall(ChatCall, OnChat, ValueKind.Text);
    }

    public void Clear()
    {
        lines.Clear();
        Changed?.Invoke();
    }

    /// <summary>Sends <paramref name="message"/> at game time <paramref name="now"/> (s); false when empty, too soon or not in a room.</summary>
    public bool Send(string? message, float now)
    {
        string text = Clean(message);
        if (view is null || text.Length == 0 || now - lastSent < MinSecondsBetween) return false;
        lastSent = now;
        return view.Call(ChatCall, CallTarget.AllBuffered, text);
    }

    /// <summary>Adds a received line under the stamped sender's nickname.</summary>
    public void Receive(string nickname, string message)
    {
        string text = Clean(message);
        if (text.Length == 0) return;
        lines.Enqueue(nickname + " : " + text);
        while (lines.Count > KeptLines) lines.Dequeue();
        Changed?.Invoke();
    }

    private void OnChat(RemoteCall call) => Receive(call.Sender?.Nickname ?? "?", call.GetText(0));

    /// <summary>Trimmed, without control characters, at most <see cref="MaxChars"/>.</summary>
    public static string Clean(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return string.Empty;
        var text = new System.Text.StringBuilder(Math.Min(message.Length, MaxChars));
        foreach (char c in message.Trim())
        {
            if (text.Length == MaxChars) break;
            if (!char.IsControl(c)) text.Append(c);
        }
        return text.ToString();
    }
}
