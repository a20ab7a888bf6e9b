using System.Security.Cryptography;
using System.Text;

namespace Drift.Rooms.Protocol;

/// <summary>
/// The connection key both ends derive from application id and version, so a client of another game or build
/// is refused at the handshake. It identifies a build; it is not a secret.
/// </summary>
public static class ConnectionKey
{
    public static string Derive(string applicationId, string applicationVersion)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(applicationId + "\n" + applicationVersion));
        return "drift-rooms-" + Convert.ToHexString(bytes, 0, 16);
    }
}
