using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quorvel.Framework;

public static class GameGlobalTools
{
    /// <summary>Reorders the list in place (Fisher-Yates from the end, cryptographic random draws).</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, RandomNumberGenerator.Fill);

    /// <summary>
    /// The shuffle with a given source of random bytes. Lists of up to 255 items draw one byte per attempt and
    /// keep it when below n × (255 div n), so each position is equally likely; longer lists draw four bytes per
    /// attempt, with the bound n × (2³² − 1 div n) likewise.
    /// </summary>
    internal static void Shuffle<T>(IList<T> list, Action<Span<byte>> fill)
    {
        ArgumentNullException.ThrowIfNull(list);
        Span<byte> bytes = stackalloc byte[4];
        int n = list.Count;
        while (n > 1)
        {
            int k;
            if (n <= 255)
            {
                int bound = n * (255 / n);
                int b;
                do
                {
                    fill(bytes[..1]);
                    b = bytes[0];
                } while (b >= bound);
                k = b % n;
            }
            else
            {
                ulong bound = (ulong)n * (uint.MaxValue / (uint)n);
                uint r;
                do
                {
                    fill(bytes);
                    r = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
                } while (r >= bound);
                k = (int)(r % (uint)n);
            }
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
