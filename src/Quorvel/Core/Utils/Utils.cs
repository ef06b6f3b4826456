namespace Quorvel.Core.Utils;

/// <summary>Small bit, direction and enumeration helpers of the board game.</summary>
public static class Utils
{
    /// <summary>Rotates left within 16 bits; meant for counts 0 to 16.</summary>
    public static ushort RotateLeft(ushort value, int count) =>
        (ushort)((value << (count & 31)) | (value >> ((16 - count) & 31)));

    /// <summary>Rotates right within 16 bits; meant for counts 0 to 16.</summary>
    public static ushort RotateRight(ushort value, int count) =>
        (ushort)((value >> (count & 31)) | (value << ((16 - count) & 31)));

    /// <summary>Shifts left; bits pushed past bit 15 are lost.</summary>
    public static ushort RollLeft(ushort value, int count) => (ushort)(value << (count & 31));

    public static ushort RollRight(ushort value, int count) => (ushort)(value >> (count & 31));

    /// <summary>True when both directions lie on one line (equal or opposite).</summary>
    public static bool SameDir(BoardDirs d1, BoardDirs d2) => d2 == d1 || (int)d2 == ((int)d1 + 3) % 6;

    /// <summary>True when the directions are 120 or 180 degrees apart.</summary>
    public static bool IsReverse(BoardDirs d1, BoardDirs d2)
    {
        if (d2 == d1)
            return false;
        return (int)d2 != ((int)d1 + 1) % 6 && (int)d2 != ((int)d1 + 5) % 6;
    }

    public static PlayerOrder NextPlayer(PlayerOrder p) => (PlayerOrder)(((int)p + 1) % 2);

    /// <summary>A new list of every value of the enumeration type of <paramref name="en"/>, ascending.</summary>
    public static List<T> Values<T>(T en) where T : struct, Enum => new(SortedValues<T>.All);

    private static class SortedValues<T> where T : struct, Enum
    {
        public static readonly T[] All = Sorted();

        private static T[] Sorted()
        {
            var all = Enum.GetValues<T>();
            Array.Sort(all);
            return all;
        }
    }
}
