namespace Quorvel.Tests.Social;

/// <summary>
/// One whole game from the standard opening until Player1 has lost six marbles (played by the computer at its
/// first level on both sides), each move in its byte form, Player1 first.
/// </summary>
internal static class RealGame
{
    const string Played =
        "0416 023E4750 0415 02353E47 011817 03404A54 011918 02363F48 05140A 035152 051E14 03353F49 040B 022C353E " +
        "050A 024746 040C 032C3640 040B 034A4B 040D 0253 010C 023D 040D 0341 010C 03343E48 040D 022A 010C 0220 " +
        "040D 0116 010C 02030D17212B 040D0E0F 03010C1722 040C0D0E 050B01 030C 02010B15 0219 000B01 0402 03010C17 " +
        "030D 02020C16 001A0F 04000102";

    public static readonly IReadOnlyList<byte[]> Moves = Played.Split(' ').Select(Convert.FromHexString).ToArray();

    /// <summary>The first <paramref name="count"/> moves, as copies.</summary>
    public static List<byte[]> First(int count) => Moves.Take(count).Select(m => (byte[])m.Clone()).ToList();
}
