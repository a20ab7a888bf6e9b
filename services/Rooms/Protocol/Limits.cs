namespace Drift.Rooms.Protocol;

/// <summary>Fixed protocol limits both ends know; the server's adjustable caps are in its settings.</summary>
public static class Limits
{
    public const int MaxNicknameChars = 32;
    public const int MaxRoomNameChars = 64;
    public const int MaxCallNameChars = 64;
    public const int MaxCallArguments = 16;
    public const int MaxResourcePathChars = 128;
    public const int MaxSceneNameChars = 128;

    /// <summary>Largest state update of one view in bytes; fits one packet with room for the batch header.</summary>
    public const int MaxStreamBlockBytes = 1024;
}
