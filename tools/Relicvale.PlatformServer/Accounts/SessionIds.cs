using System.Security.Cryptography;
using System.Text;

namespace Relicvale.PlatformServer.Accounts;

/// <summary>Session ids: 128 random bits shaped like a UUID; the database keeps only their SHA-256.</summary>
public static class SessionIds
{
    public static string NewId() => new Guid(RandomNumberGenerator.GetBytes(16)).ToString("D");

    /// <summary>The key under which a session is stored, so a copy of the database holds no usable session id.</summary>
    public static string StorageKey(string sessionId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sessionId)));
}
