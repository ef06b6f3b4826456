/*
 * Checks the position graph store, which files states under both an id and a board, links them by
 * child id plus an encoded move, and converts to and from JSON. Graph builds a four-state fixture
 * that the tests serialise, reload or query through the two lookups, and AssertSameStates compares
 * two stores state by state. The log is shared, and xUnit creates a new instance for each test, so
 * the constructor empties it before a test asserts on logged errors.
 */
using Newtonsoft.Json.Linq;
using Quorvel.AI.DebugScripts;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using static Quorvel.Tests.AI.AiBoards;
using State = Quorvel.AI.DebugScripts.AIData.AIState;

namespace Quorvel.Tests.AI.DebugScripts;

/// <summary>The position graph store: keys, lookups and its two JSON forms.</summary>
public sealed class AIDataTests
{
    public AIDataTests() => Log.Clear();

    /// <summary>A root with two children, one of which has a child of its own.</summary>
    private static (AIData data, State root, State left, State right, State leaf) Graph()
    {
        var root = new State { board = Opening(), valueP1 = 3, valueP2 = -3 };
        var left = new State { board = Cells([(0, 0)], [(8, 4)]), valueP1 = 1 };
        // The int extremes here and in the leaf make a narrowing or rounding conversion in the
        // JSON round trip visible.
        var right = new State { board = Cells([(0, 1)], [(8, 4)]), valueP2 = int.MinValue };
        var leaf = new State { board = Cells([(0, 1)], [(8, 3)]), valueP1 = int.MaxValue };
        // Link order matters: the round-trip test reads the SE move as the root's childs[1].
        Link(root, left, M(BoardDirs.E, (0, 0)));
        Link(root, right, M(BoardDirs.SE, (3, 2), (2, 2)));
        Link(left, leaf, M(BoardDirs.W, (8, 4)));
        var data = new AIData();
        // Tests depend on this insertion order: the root must be the first JSON element, and the
        // childless states must come out as right, then leaf.
        foreach (var s in new[] { root, left, right, leaf })
            Assert.True(data.AddState(s));
        return (data, root, left, right, leaf);
    }

    /// <summary>
    /// A link holds the child's id rather than the child itself, so the child must also be added to
    /// the store to be reachable.
    /// </summary>
    private static void Link(State parent, State child, Move move) => parent.childs.Add(new(child.id, move.ToArray()));

    private static void AssertSameStates(AIData expected, AIData actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        foreach (var s in expected.guidStates.Values)
        {
            var read = actual.GetState(s.id);
            Assert.NotNull(read);
            Assert.Equal(s.board, read.board);
            // Looking up by board must give the same object as looking up by id, so a reader that
            // fills just one index fails here.
            Assert.Same(read, actual.GetState(s.board));
            Assert.Equal((s.valueP1, s.valueP2), (read.valueP1, read.valueP2));
            // Byte arrays inside a tuple compare by reference, so the moves become Base64 text to
            // be compared by content.
            Assert.Equal(s.childs.Select(c => (c.Key, Convert.ToBase64String(c.Value))),
                read.childs.Select(c => (c.Key, Convert.ToBase64String(c.Value))));
        }
    }

    [Fact]
    public void The_full_form_round_trips_with_its_keys()
    {
        var (data, root, _, _, _) = Graph();
        string json = data.GenerateJson();

        var array = JArray.Parse(json);
        Assert.Equal(4, array.Count);
        var first = (JObject)array[0];
        Assert.Equal(["id", "board", "childs", "valueP1", "valueP2"], first.Properties().Select(p => p.Name));
        Assert.Equal(root.id.ToString(), (string?)first["id"]);
        // Each number is one row's bit mask: 31 sets columns 0 to 4, 63 sets columns 0 to 5 and 28
        // (4 + 8 + 16) sets columns 2 to 4, together 14 marbles.
        Assert.Equal(new JArray(31, 63, 28, 0, 0, 0, 0, 0, 0), first["board"]!["_tab1"]);
        var child = (JObject)first["childs"]![1]!;
        Assert.Equal(["Key", "Value"], child.Properties().Select(p => p.Name));
        // A move is packed as its direction followed by row * 10 + column for each marble, so
        // (3,2) gives 32 and (2,2) gives 22.
        Assert.Equal(Convert.ToBase64String([(byte)BoardDirs.SE, 32, 22]), (string?)child["Value"]);

        var read = new AIData();
        Assert.True(read.FromJson(json));
        AssertSameStates(data, read);
        Assert.Equal(M(BoardDirs.SE, (3, 2), (2, 2)), Move.FromArray(read.GetState(root.id)!.childs[1].Value));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_short_form_has_everything_but_the_board()
    {
        var (data, _, _, _, leaf) = Graph();
        string json = data.GenerateJsonShort();

        var array = JArray.Parse(json);
        Assert.All(array, s => Assert.Equal(["id", "childs", "valueP1", "valueP2"], ((JObject)s).Properties().Select(p => p.Name)));
        var shorts = Newtonsoft.Json.JsonConvert.DeserializeObject<List<AIData.AIStateShort>>(json)!;
        Assert.Equal(data.guidStates.Values.Select(s => (s.id, s.valueP1, s.valueP2, s.childs.Count)),
            shorts.Select(s => (s.id, s.valueP1, s.valueP2, s.childs.Count)));
        Assert.Contains(shorts, s => s.id == leaf.id && s.valueP1 == int.MaxValue);
    }

    /// <summary>
    /// The cases fail at different depths: unparsable text, a root that is not an array, null
    /// elements or members, a mask array of the wrong length, a repeated id and an array cut off
    /// before its end.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"id\":\"00000000-0000-0000-0000-000000000001\"}")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("[{\"board\":null}]")]
    [InlineData("[{\"board\":{\"_tab1\":[1,2],\"_tab2\":[0,0,0,0,0,0,0,0,0]}}]")]
    [InlineData("[{\"childs\":null}]")]
    [InlineData("[{\"id\":\"7d6b1f5e-0000-0000-0000-000000000001\"},{\"id\":\"7d6b1f5e-0000-0000-0000-000000000001\"}]")]
    [InlineData("[{\"id\":\"7d6b1f5e-0000-0000-0000-000000000001\"")]
    public void Malformed_text_is_refused_and_leaves_the_store_as_it_was(string text)
    {
        // The store is filled first, so a reader that clears or partly overwrites it before
        // noticing bad input is caught by the count and the root lookup.
        var (data, root, _, _, _) = Graph();
        Assert.False(data.FromJson(text));
        Assert.NotEmpty(Log.Errors);
        Assert.Equal(4, data.Count);
        Assert.Same(root, data.GetState(Opening()));
    }

    [Fact]
    public void Boards_are_keys_by_their_masks()
    {
        var (data, root, left, _, _) = Graph();
        Assert.True(data.HasState(Opening()));
        // The board is built anew, so finding it proves equality by content rather than by
        // reference.
        Assert.Same(left, data.GetState(Cells([(0, 0)], [(8, 4)])));
        Assert.False(data.HasState(Cells([(0, 0)], [(8, 3)])));
        Assert.Null(data.GetState(Guid.NewGuid()));

        // A second state of a stored position is kept by id only; the board keeps its first state.
        var again = new State { board = Opening() };
        Assert.True(data.AddState(again));
        Assert.Same(root, data.GetState(Opening()));
        Assert.Same(again, data.GetState(again.id));
        Assert.Equal(4, data.states.Count);

        // A used id is refused with a logged error and changes nothing.
        var clash = new State { id = left.id, board = Cells([(4, 4)], []) };
        Assert.False(data.AddState(clash));
        Assert.True(Log.Contains(left.id.ToString(), LogLevel.Error));
        Assert.Same(left, data.GetState(left.id));
        // The refused state must not leave its board behind in the board index either.
        Assert.False(data.HasState(clash.board));
    }

    [Fact]
    public void The_map_adds_once_replaces_by_index_and_copies_out()
    {
        var map = new AIData.MyDict();
        State a = new(), b = new();
        map.Add(Opening(), a);
        // Unlike the standard Dictionary, adding an existing key does not throw and keeps the
        // first value; only the indexer replaces it.
        map.Add(Opening(), b);
        Assert.Same(a, map[Opening()]);
        map[Opening()] = b;
        Assert.Same(b, map[Opening()]);
        Assert.False(map.IsReadOnly);

        var copy = new KeyValuePair<BoardModel, State>[2];
        // Offset 1 in a two-slot array shows that copying honours the start index.
        map.CopyTo(copy, 1);
        Assert.Same(b, copy[1].Value);
        Assert.True(map.Remove(Opening()));
        Assert.Empty(map);
    }

    [Fact]
    public void The_final_states_are_those_without_children()
    {
        var (data, _, _, right, leaf) = Graph();
        Assert.Equal([right.id, leaf.id], data.GetFinalStates().Select(s => s.id));
    }
}
