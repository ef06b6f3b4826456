using System.Runtime.InteropServices;
using System.Text;
using Quorvel.Core.Utils;

namespace Quorvel.Core.Model;

/// <summary>
/// One move: the marbles that move and the single direction they all step in.
/// In-line pushes list the opposing marbles first (farthest first), then the mover's from front to tail.
/// </summary>
public class Move
{
    private List<Coords>? _balls;

    /// <summary>The moving marbles' cells; created empty on first read.</summary>
    public List<Coords> balls
    {
        get => _balls ??= new List<Coords>();
        set => _balls = value;
    }

    public BoardDirs dir;

    /// <summary>The move's byte form.</summary>
    public byte[] ToArray() => MoveBytes.Encode(this);

    public static Move FromArray(byte[] bytes) => MoveBytes.Decode(bytes);

    public override bool Equals(object? obj)
    {
        if (obj is not Move other || other.dir != dir)
            return false;
        ReadOnlySpan<Coords> mine = CollectionsMarshal.AsSpan(_balls);
        ReadOnlySpan<Coords> theirs = CollectionsMarshal.AsSpan(other._balls);
        return mine.SequenceEqual(theirs);
    }

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(dir);
        if (_balls != null)
            foreach (var b in _balls)
                hash.Add(b);
        return hash.ToHashCode();
    }

    public override string ToString()
    {
        if (_balls == null)
            return "null move";
        var text = new StringBuilder("[Move] ");
        foreach (var b in _balls)
            text.Append(b.ToString()).Append('\n');
        return text.Append(" [DIR] ").Append(dir.ToString()).ToString();
    }
}
