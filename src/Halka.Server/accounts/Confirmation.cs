using System.Security.Cryptography;
using System.Text;

namespace Halka.Server.Accounts;

/// <summary>Confirmations: 128 random bits as hex, kept only as a SHA-256 hash (they are random, so no slow hash is needed).</summary>
public static class Confirmation
{
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static byte[] Hash(string confirmation) => SHA256.HashData(Encoding.UTF8.GetBytes(confirmation));

    public static bool Matches(byte[] storedHash, string confirmation) =>
        CryptographicOperations.FixedTimeEquals(storedHash, Hash(confirmation ?? ""));
}
