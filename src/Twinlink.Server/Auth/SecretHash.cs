using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Twinlink.Server.Auth;

/// <summary>A player's secret is 32 random bytes the game made, not a password a person chose, so a
/// plain SHA-256 of it cannot be guessed back and costs the server nothing to check (no key
/// stretching); it is compared in constant time. Hashes of the older stretched kind are still
/// read, and replaced by the current kind at the next sign-in.</summary>
public static class SecretHash
{
    private const string Current = "sha256$";

    public static string Make(string secret) => Current + Hex(secret);

    public static bool IsCurrent(string stored) => stored.StartsWith(Current, StringComparison.Ordinal);

    public static bool Matches(string secret, string stored)
    {
        if (IsCurrent(stored))
            return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hex(secret)), Encoding.ASCII.GetBytes(stored[Current.Length..]));
        return MatchesStretched(secret, stored);
    }

    private static string Hex(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static bool MatchesStretched(string secret, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256"
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Tokens are long random strings, so a plain SHA-256 is enough to keep them out of the database.</summary>
    public static string OfToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
