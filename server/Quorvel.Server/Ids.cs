using System.Security.Cryptography;

namespace Quorvel.Server;

/// <summary>Server-made ids: 16 upper-case hex digits from a cryptographic source.</summary>
static class Ids
{
    /// <summary>A player id: its first digit is 1–F, so the friend code made from it round-trips.</summary>
    public static string NewPlayerId()
    {
        Span<byte> bytes = stackalloc byte[8];
        do RandomNumberGenerator.Fill(bytes);
        while (bytes[0] < 0x10);
        return Convert.ToHexString(bytes);
    }

    public static string NewHexId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToHexString(bytes);
    }
}
