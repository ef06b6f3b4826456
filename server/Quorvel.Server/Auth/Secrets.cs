using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Server.Auth;

/// <summary>Tokens and password hashes. Tokens are kept only as hashes; passwords only as salted PBKDF2 hashes.</summary>
public static class Secrets
{
    /// <summary>A new token: 256 random bits, base64url.</summary>
    public static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The stored form of a token (SHA-256, hex).</summary>
    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// The stored form of a custom id (SHA-256, hex): the id is what logs a player in, so a copy of the database
    /// does not hand out logins. Install ids are random, so no salt is needed to keep them unguessable.
    /// </summary>
    public static string HashCustomId(string customId) => "c" + HashToken(customId);

    /// <summary>"pbkdf2-sha256$iterations$salt$hash" with a fresh 128-bit salt.</summary>
    public static string HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"pbkdf2-sha256${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool VerifyPassword(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out int iterations)) return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
