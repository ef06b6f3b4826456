using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// The wire and storage form of a move: byte 0 is the direction, then one byte per marble in list order,
/// row × 10 + column.
/// </summary>
public static class MoveBytes
{
    public static byte[] Encode(Move move)
    {
        var balls = move.balls;
        var bytes = new byte[1 + balls.Count];
        bytes[0] = (byte)move.dir;
        for (int i = 0; i < balls.Count; i++)
            bytes[i + 1] = (byte)(balls[i].row * 10 + balls[i].col);
        return bytes;
    }

    /// <summary>Decodes without checking the cells against the board; fails on an empty string.</summary>
    public static Move Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var move = new Move { balls = new List<Coords>(Math.Max(bytes.Length - 1, 0)) };
        move.dir = (BoardDirs)bytes[0];
        for (int i = 1; i < bytes.Length; i++)
            move.balls.Add(new Coords(bytes[i] / 10, bytes[i] % 10));
        return move;
    }
}
