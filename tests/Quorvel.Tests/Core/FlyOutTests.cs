using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Tests.Core;

/// <summary>The path of a pushed-off marble in the game scene, from its cell to the capturing side's point.</summary>
public sealed class FlyOutTests : GameTest
{
    /// <summary>The world position of the marble's centre.</summary>
    static Vector3 Centre(Piece p) => p.Transform.TransformPoint(p.hitCenter);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Whether a point lies over the board's hexagonal slab (corners on the ±X axis), given the board's centre.</summary>
    static bool OverBoard(Vector3 p, Vector3 centre)
    {
        var d = Flat(p - centre);
        float apothem = BoardDimensions.SlabRadius * MathF.Cos(MathF.PI / 6);
        foreach (var degrees in new[] { 30f, 90f, 150f })
        {
            float a = degrees * MathF.PI / 180f;
            if (MathF.Abs(Vector2.Dot(d, new Vector2(MathF.Cos(a), MathF.Sin(a)))) > apothem) return false;
        }
        return true;
    }

    public static TheoryData<string, Coords[], Coords[], BoardDirs> Pushes() => new()
    {
        // two marbles push one off the west edge; the second side's marbles fly to the first side's point in the east
        { "west", new[] { C(2, 2), C(2, 1) }, new[] { C(2, 0), C(2, 4), C(1, 3), C(2, 6), C(1, 5), C(3, 5) }, BoardDirs.W },
        // three push two north-east over the top edge
        { "north-east", new[] { C(4, 4), C(5, 4), C(6, 4) }, new[] { C(7, 4), C(8, 4), C(6, 2), C(5, 6), C(4, 7) }, BoardDirs.NE },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_pushed_off_marble_leaves_over_the_edge_it_was_pushed_across_then_flies_above_the_others_to_its_point(
        string name, Coords[] own, Coords[] opposing, BoardDirs dir)
    {
        StartGame(Layout(name, own, opposing));
        var view = Bc.View!;
        var line = opposing.Take(dir == BoardDirs.W ? 1 : 2).Reverse().Concat(own.Reverse()).ToList();
        var move = new Quorvel.Core.Model.Move { balls = line, dir = dir };
        Assert.Null(Quorvel.Core.Model.MoveRules.Problem(Bc.Board, move, true));
        var doomed = view.GetPieces(line[0])![0];
        var others = view.Pieces.Where(p => p.Key != line[0]).Select(p => p.Value[0]).ToList();
        var centre = CellPos(view, C(4, 4));
        var start = Centre(doomed);
        var push = Vector2.Normalize(Flat(CellPos(view, line[0]) - CellPos(view, line[1])));
        const float touching = 2 * BoardDimensions.MarbleRadius - 1e-3f;

        Bc.MoveEnter(move);
        bool left = false;
        Vector3 last = start, rest = doomed.Transform.Position;
        for (int frame = 0; frame < 400 && !doomed.IsDestroyed; frame++)
        {
            last = Centre(doomed);
            rest = doomed.Transform.Position;
            var moved = Flat(last - start);
            if (!left)
            {
                // Until it is past the edge it moves only along the push.
                Assert.True(Vector2.Dot(moved, push) >= -1e-3f, $"{name}: it moved against the push: {moved}");
                Assert.True(MathF.Abs(moved.X * push.Y - moved.Y * push.X) < 1e-3f, $"{name}: it moved sideways: {moved}");
                left = !OverBoard(last, centre);
            }
            else
            {
                // Past the edge it never again passes through a marble.
                foreach (var other in others)
                    Assert.True(Vector3.Distance(Centre(other), last) >= touching, $"{name}: it passed through the marble at {Centre(other)} at {last}");
            }
            Host.Step(Dt);
        }
        Assert.True(doomed.IsDestroyed, $"{name}: the fly-out did not end");
        Assert.True(left, $"{name}: it never left the board");
        // It reached the first side's point before it went.
        Assert.True(Vector3.Distance(Bc.P1Pos, rest) < 0.05f, $"{name}: it ended at {rest}, not at {Bc.P1Pos}");
        UntilPending();
    }
}
