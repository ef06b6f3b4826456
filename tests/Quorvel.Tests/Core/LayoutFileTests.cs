/*
 * Checks the puzzle layouts from the packaged JSON to the board the players get. Some tests read
 * the packaged files through a real `PuzzleLoader` and judge their content: playable positions,
 * the two openings, and challenges that a solver can win. Others register their own text assets
 * under the names the loader asks for, set the shared `Global` fields, and step the host until the
 * `BoardController` has a view, then compare its masks with the expected layout. `Global` must be
 * set before the components are stepped, because the loader takes the game type and layout index
 * from there.
 */
using Newtonsoft.Json;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Core;

public sealed class LayoutFileTests : ViewTest
{
    static GlobalVariables Global => GameGlobal.Instance.global;

    /// <summary>The packaged layout file of the type, read by the game scene's loader.</summary>
    PuzzleContainer Packaged(PuzzleType type)
    {
        // A friend game reads the normal layouts whatever the type says, so the flag has to be off
        // for `type` to choose the file.
        Global.isFriend = false;
        Global.puzzleType = (int)type;
        var loader = new Node("Loader").AddComponent<PuzzleLoader>();
        Assert.True(Host.StepUntil(() => loader.ready, 20, Dt));
        // Only the node goes; the loader object is still referenced here, so its container can be
        // returned afterwards.
        Node.Destroy(loader.Node);
        return loader.container;
    }

    /// <summary>
    /// Gives the solver a board of its own: the masks are copied, so moves tried on it leave the
    /// puzzle unchanged.
    /// </summary>
    static BoardModel Board(Puzzle p)
    {
        var board = new BoardModel();
        p.LoadPuzzleOnBoard(board);
        return board;
    }

    [Theory]
    [InlineData(PuzzleType.Normal, 2)]
    [InlineData(PuzzleType.Challenge, 24)]
    public void Every_packaged_layout_is_a_position_the_rules_and_the_end_test_can_play(PuzzleType type, int atLeast)
    {
        var layouts = Packaged(type).puzzles;
        // The number is a lower bound, so layouts can be added to a file without touching the
        // test, while a lost one is noticed.
        Assert.True(layouts.Count >= atLeast, $"{layouts.Count} {type} layouts");
        foreach (var p in layouts)
        {
            Assert.Null(p.Problem());
            // The end test holds when 6 (the default quota) plus a count is 14: every count must be able to fall to 8.
            foreach (var side in new[] { true, false })
                Assert.InRange(p.Count(side), 9, 14);
            Assert.Empty(p.Cells(true).Intersect(p.Cells(false)));
            Assert.False(string.IsNullOrWhiteSpace(p.name));
        }
    }

    [Fact]
    public void The_openings_are_the_standard_start_and_the_Belgian_daisy()
    {
        var openings = Packaged(PuzzleType.Normal).puzzles;
        // The masks are compared, not the name. Layout 0 matters most, since it stands in when
        // another layout cannot be used.
        Assert.Equal(PuzzleLoader.StandardOpening()._tab1, openings[0]._tab1);
        Assert.Equal(PuzzleLoader.StandardOpening()._tab2, openings[0]._tab2);

        var daisy = openings[1];
        Assert.Equal((14, 14), (daisy.Count(true), daisy.Count(false)));
        var model = new BoardModel();
        foreach (var side in new[] { true, false })
        {
            var cells = daisy.Cells(side).ToHashSet();
            // Two flowers: a centre with its six neighbours.
            var centres = cells.Where(c => Enum.GetValues<BoardDirs>().All(d => cells.Contains(model.GetAdy(c, d)))).ToList();
            Assert.Equal(2, centres.Count);
            // Centres and neighbours together must give back the whole set, so no marble stands
            // outside a flower. With 14 marbles and two flowers of seven, the flowers cannot
            // overlap either.
            Assert.Equal(cells, centres.SelectMany(c => Enum.GetValues<BoardDirs>().Select(d => model.GetAdy(c, d)).Append(c)).ToHashSet());
            // Each side's two flowers stand opposite each other across the centre.
            Assert.Equal(cells, cells.Select(Turn).ToHashSet());
        }
        // The second side's flowers are the first side's mirrored east to west.
        Assert.Equal(daisy.Cells(false).ToHashSet(), daisy.Cells(true).Select(Mirror).ToHashSet());

        // A half turn of the board. Rows r and 8 - r are equally long, so the source row's length
        // serves for both: (0,0) in a row of 5 goes to (8,4), and the centre (4,4) stays where it
        // is.
        static Coords Turn(Coords c) => new(8 - c.row, BoardModel.rows[c.row] - 1 - c.col);
        static Coords Mirror(Coords c) => new(c.row, BoardModel.rows[c.row] - 1 - c.col);
    }

    [Fact]
    public void The_challenges_are_named_in_path_order_and_each_is_a_forced_win_of_rising_length()
    {
        var challenges = Packaged(PuzzleType.Challenge).puzzles;
        Assert.Equal(TranslationKeys.ChallengeNames, challenges.Select(p => p.name));
        var table = TranslationTable.Parse(File.ReadAllText(Path.Combine(Application.assetsPath, "languages.tsv")));
        foreach (var name in TranslationKeys.ChallengeNames)
            foreach (var lang in Enum.GetValues<Translate.Languages>())
                Assert.False(string.IsNullOrWhiteSpace(table.RawText(name, lang)), $"{name} has no {lang} text");

        // These starting values let the first challenge pass both comparisons, whatever its length
        // and number of choices.
        int previousLength = 1, previousChoices = int.MaxValue;
        foreach (var p in challenges)
        {
            var solver = new ChallengeSolver();
            var board = Board(p);
            int length = solver.Fewest(board, 3);
            Assert.True(length > 0, $"{p.name}: Player1 cannot force the win within 3 moves");
            int choices = solver.WinningFirstMoves(board, length);
            Assert.InRange(choices, 1, 3);
            Assert.True(length >= previousLength, $"{p.name} ({length} moves) comes after a longer challenge");
            // Among challenges of equal length, fewer winning first moves count as harder. A
            // layout where the second side has more than 9 marbles is exempt: at the standard
            // quota the win comes at 8, so it needs more than one capture.
            if (length == previousLength) Assert.True(choices <= previousChoices || p.Count(false) > 9, $"{p.name} is easier than the one before");
            // Keeps the smallest number of choices within a run of equal length and starts again
            // when the length grows. After 3 and then 2 choices, a third challenge of that length
            // may have at most 2, but a longer one may have 3 again.
            previousChoices = length == previousLength ? Math.Min(previousChoices, choices) : choices;
            previousLength = length;
        }
    }

    [Fact]
    public void A_compact_file_and_its_type_annotated_form_read_alike()
    {
        var compact = File.ReadAllText(Path.Combine(Application.assetsPath, "c_p.json"));
        Assert.DoesNotContain("$type", compact);
        var plain = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(compact)!;
        var annotated = JsonConvert.SerializeObject(plain, PuzzleLoader.jsonSerializerSettings);
        Assert.Contains("$values", annotated);
        // Renames the namespace inside the type annotations, so reading must not depend on those
        // names leading to the game's own types.
        var foreign = annotated.Replace("Quorvel.Core.Tools.", "Some.Other.Game.");
        foreach (var text in new[] { annotated, foreign })
        {
            var read = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(text)!;
            // Serialising both without the annotating settings compares them by content, field by
            // field, and leaves the annotations out.
            Assert.Equal(JsonConvert.SerializeObject(plain), JsonConvert.SerializeObject(read));
        }
        // An unknown member is ignored and missing ones get defaults: an empty name and nine empty
        // row masks, never null.
        var sparse = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>("{\"puzzles\":[{\"extra\":1},{\"name\":\"x\"}]}")!;
        Assert.Equal(2, sparse.puzzles.Count);
        Assert.Equal("", sparse.puzzles[0].name);
        Assert.Equal(new ushort[9], sparse.puzzles[1]._tab2);
    }

    /// <summary>
    /// The expected name is the file's prefix plus the index within it; the test registers two "o"
    /// layouts and eight "c" layouts. The friend row asks for index 5 and gets o0 with nothing
    /// logged, so there the index is not even considered. Type 5 has no file, which leaves only the
    /// standard opening.
    /// </summary>
    public static TheoryData<bool, int, int, string, string?> Picks() => new()
    {
        // friend game, type, index, layout expected, logged
        { false, 1, 5, "c5", null },
        { true, 1, 5, "o0", null },
        { false, 0, 1, "o1", null },
        { false, 0, 7, "o0", "Layout 7 is not in the Normal layouts (2 held); layout 0 is used" },
        { false, 0, -1, "o0", "Layout -1 is not in the Normal layouts" },
        { false, 5, 0, "standard", "the standard opening is used" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_loader_reads_the_file_of_the_game_and_hands_over_its_layout(bool friend, int type, int index, string expected, string? logged)
    {
        RegisterTemplates();
        var layouts = new Dictionary<string, Puzzle>();
        PuzzleContainer File(string prefix, int n)
        {
            var c = new PuzzleContainer();
            for (int i = 0; i < n; i++)
            {
                // Shifting both sides by i gives each index different masks, so a loader that
                // picks the wrong layout fails the comparison. The sides are taken from opposite
                // ends of the board and do not meet.
                var p = Layout(Hex.AllCells().Skip(i).Take(9), Hex.AllCells().Reverse().Skip(i).Take(10));
                var puzzle = new Puzzle { name = prefix + i };
                puzzle.Load(p);
                layouts[prefix + i] = puzzle;
                c.puzzles.Add(puzzle);
            }
            return c;
        }
        // One file is written plain and the other with type annotations, so both forms pass
        // through the loader in a running scene.
        Host.Loop.Assets.Register("o_p", new TextAsset("o_p", JsonConvert.SerializeObject(File("o", 2))));
        Host.Loop.Assets.Register("c_p", new TextAsset("c_p", JsonConvert.SerializeObject(File("c", 8), PuzzleLoader.jsonSerializerSettings)));
        layouts["standard"] = PuzzleLoader.StandardOpening();
        Global.isFriend = friend;
        Global.puzzleType = type;
        Global.puzzleIndex = index;
        Log.Clear();

        var node = new Node("Board Controller");
        var bc = node.AddComponent<BoardController>();
        var loader = node.AddComponent<PuzzleLoader>();
        // The view appears only after the layout has been handed over, so waiting for it makes the
        // board ready to compare.
        Assert.True(Host.StepUntil(() => bc.View is not null, 60, Dt));

        Assert.Equal(layouts[expected]._tab1, bc.Board.Board_P1);
        Assert.Equal(layouts[expected]._tab2, bc.Board.Board_P2);
        Assert.Equal(friend ? PuzzleType.Normal : (PuzzleType)type, loader.puzzleType);
        Assert.Equal(friend || type == 0 ? 2 : type == 1 ? 8 : 0, loader.container.puzzles.Count);
        if (logged is null) Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("is used"));
        else Assert.True(Log.Contains(logged), string.Join("\n", Log.Errors.Select(e => e.Message)));
    }

    // A playable layout of five marbles a side, and sides of 18, 15 and 14 marbles.
    const string Five = "{\"name\":\"five\",\"_tab1\":[31,0,0,0,0,0,0,0,0],\"_tab2\":[0,0,0,0,0,0,0,0,31]}";
    /// <summary>
    /// Each mask holds one row, one bit per cell: 31, 63 and 127 fill rows of 5, 6 and 7 cells,
    /// which makes 18.
    /// </summary>
    const string Eighteen = "{\"name\":\"a\",\"_tab1\":[31,63,127,0,0,0,0,0,0],\"_tab2\":[0,0,0,0,0,0,127,63,31]}";
    const string Fifteen = "{\"name\":\"a\",\"_tab1\":[31,63,15,0,0,0,0,0,0],\"_tab2\":[0,0,0,0,0,0,0,0,31]}";
    /// <summary>
    /// 28 sets bits 2, 3 and 4, so the side has 5 + 6 + 3 = 14 marbles, the largest number
    /// accepted.
    /// </summary>
    const string Fourteen = "{\"name\":\"fourteen\",\"_tab1\":[31,63,28,0,0,0,0,0,0],\"_tab2\":[0,0,0,0,0,0,28,63,31]}";

    /// <summary>
    /// The rows go from text that cannot be parsed to layouts that parse but break a rule. 70000
    /// does not fit a ushort, so the whole file is unreadable; 32 is bit 5, a sixth cell in a row
    /// of five. When layout 0 itself is bad, the standard opening is used even if a later layout is
    /// good, as the row with null before `Five` shows.
    /// </summary>
    public static TheoryData<string, int, string, string?> BadLayouts() => new()
    {
        // file, index asked, layout expected ("standard", "five" or "fourteen"), logged
        { "not json at all", 0, "standard", "unreadable" },
        { "{\"puzzles\":[{\"name\":\"a\",\"_tab1\":[70000,0,0,0,0,0,0,0,0]}]}", 0, "standard", "unreadable" },
        { "{\"puzzles\":[{\"name\":\"a\",\"_tab1\":[1,2,3],\"_tab2\":[0,0,0,0,0,0,0,0,1]}]}", 0, "standard", "row masks" },
        { "{\"puzzles\":[{\"name\":\"a\",\"_tab1\":null,\"_tab2\":[0,0,0,0,0,0,0,0,1]}]}", 0, "standard", "row masks" },
        { "{\"puzzles\":[{\"name\":\"a\",\"_tab1\":[1,0,0,0,0,0,0,0,0],\"_tab2\":[1,0,0,0,0,0,0,0,0]}]}", 0, "standard", "both sides" },
        { "{\"puzzles\":[{\"name\":\"a\",\"_tab1\":[32,0,0,0,0,0,0,0,0],\"_tab2\":[1,0,0,0,0,0,0,0,0]}]}", 0, "standard", "beyond its 5 cells" },
        { "{\"puzzles\":null}", 0, "standard", "Layout 0 is not in the Normal layouts (0 held)" },
        { "{\"puzzles\":[null]}", 0, "standard", "Layout 0 of the Normal layouts cannot be played (no layout)" },
        { "{\"puzzles\":[" + Five + ",null]}", 1, "five", "Layout 1 of the Normal layouts cannot be played (no layout); layout 0 is used" },
        { "{\"puzzles\":[null," + Five + "]}", 0, "standard", "the standard opening is used" },
        { "{\"puzzles\":[" + Eighteen + "]}", 0, "standard", "a side has 18 marbles, at most 14" },
        { "{\"puzzles\":[" + Five + "," + Fifteen + "]}", 1, "five", "a side has 15 marbles, at most 14" },
        { "{\"puzzles\":[" + Five + "," + Fourteen + "]}", 1, "fourteen", null },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_layout_that_cannot_be_played_is_logged_and_layout_0_or_the_standard_opening_stands_in(string text, int index, string expected, string? logged)
    {
        RegisterTemplates();
        Host.Loop.Assets.Register("o_p", new TextAsset("o_p", text));
        Global.puzzleType = 0;
        Global.puzzleIndex = index;
        var node = new Node("Board Controller");
        var bc = node.AddComponent<BoardController>();
        node.AddComponent<PuzzleLoader>();
        Assert.True(Host.StepUntil(() => bc.View is not null, 60, Dt));
        var layout = expected == "standard" ? PuzzleLoader.StandardOpening()
            : PuzzleLoader.DeserializeObjectFromJson<Puzzle>(expected == "five" ? Five : Fourteen)!;
        Assert.Equal(layout._tab1, bc.Board.Board_P1);
        Assert.Equal(layout._tab2, bc.Board.Board_P2);
        // Bad input has to be reported as a layout message; an exception in the log fails the test
        // even if the right board appears.
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("Exception"));
        if (logged is null) Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("layout", StringComparison.OrdinalIgnoreCase));
        else Assert.True(Log.Contains(logged), string.Join("\n", Log.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void Load_and_LoadPuzzleOnBoard_copy_the_masks_and_share_no_array()
    {
        var first = Layout(new[] { C(0, 0), C(4, 4) }, new[] { C(8, 4) });
        // The two boards get different `P1_Pieces` values, 5 and 3. They still compare equal after
        // loading, and the second keeps its 3, so neither the copy nor the equality takes in this
        // field.
        first.P1_Pieces = 5;
        var puzzle = new Puzzle();
        puzzle.Load(first);
        var second = new BoardModel { P1_Pieces = 3 };
        puzzle.LoadPuzzleOnBoard(second);
        Assert.Equal(first, second);
        Assert.Equal(3, second.P1_Pieces);
        // Changing the source afterwards shows that `Load` copied: the puzzle still counts two
        // marbles.
        first.ChangePiece(C(1, 1), PlayerOrder.Player1);
        Assert.NotEqual(first, second);
        Assert.Equal(2, puzzle.Count(true));
        Assert.NotSame(puzzle._tab1, second.Board_P1);
    }
}
