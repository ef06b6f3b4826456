/*
 * Tests editing a position on the puzzle editor's board by taps, comparing the model, read by
 * OnModel, with the view, read by OnView. A tap on an empty cell puts down a marble of the current
 * colour, a tap on a marble of that colour removes it, and a tap on the other colour replaces it.
 * A layout written straight into the model appears once PropagueState has led to a new view, whose
 * cells take taps after the next begin.
 */
using Quorvel.AI.Editor;
using Quorvel.Core.Utils;
using Quorvel.Engine;

namespace Quorvel.Tests.Editor;

public class EditorBoardTests : EditorTest
{
    [Fact]
    public void Three_taps_on_an_empty_cell_give_a_marble_none_and_a_marble_on_the_model_and_the_view()
    {
        OpenEditor();
        var cell = C(4, 4);
        Assert.Equal(PlayerOrder.Player1, Board.CurrentPlayer.Value);
        Assert.Null(OnModel(cell));

        var seen = new List<(PlayerOrder? model, PlayerOrder? view)>();
        // The third tap shows that a cell emptied by the second one can be filled again.
        for (int i = 0; i < 3; i++)
        {
            Tap(cell);
            seen.Add((OnModel(cell), OnView(cell)));
        }
        Assert.Equal(new (PlayerOrder?, PlayerOrder?)[] { (PlayerOrder.Player1, PlayerOrder.Player1), (null, null), (PlayerOrder.Player1, PlayerOrder.Player1) }, seen);
        // Only that cell changed, and the editor reads the same position through its field.
        Assert.Equal(1, Board.Board.GetPieces(true) + Board.Board.GetPieces(false));
        Assert.Same(Board.Board, Board.b);
    }

    [Fact]
    public void After_the_colour_button_a_tap_turns_a_Player1_marble_into_a_Player2_marble_and_a_second_tap_takes_it_off()
    {
        OpenEditor();
        Tap(C(2, 3));
        Press("Colour");
        Assert.Equal(PlayerOrder.Player2, Board.CurrentPlayer.Value);
        Assert.Equal("Player 2", Node.FindByName("Colour")!.Find("Content/Text")!.GetComponent<Quorvel.Engine.UI.Label>()!.text);

        // The other colour is replaced in one tap, with no empty state between, so the count of
        // Player1 marbles falls from 1 to 0.
        Tap(C(2, 3));
        Assert.Equal((PlayerOrder?)PlayerOrder.Player2, OnModel(C(2, 3)));
        Assert.Equal((PlayerOrder?)PlayerOrder.Player2, OnView(C(2, 3)));
        Assert.Equal(0, Board.Board.GetPieces(true));
        Tap(C(2, 3));
        Assert.Null(OnModel(C(2, 3)));
        Assert.Null(OnView(C(2, 3)));

        Press("Colour");
        Assert.Equal(PlayerOrder.Player1, Board.CurrentPlayer.Value);
    }

    [Fact]
    public void A_layout_written_into_the_model_shows_on_a_new_view_with_its_counts_and_taps_edit_only_after_the_begin_a_second_later()
    {
        OpenEditor();
        // The editor opened on an empty board: its first view, built with no view before.
        Assert.Empty(Board.View!.Pieces);
        Assert.Equal((short)0, Board.P1_Pieces.Value);
        Assert.True(Log.Contains("back 4"));

        var layout = PuzzleLoaderTest.Fallback().puzzles[0];
        layout.LoadPuzzleOnBoard(Board.b!);
        var old = Board.View;
        // Counted before the rebuild, so that the later checks measure the begins that this
        // rebuild causes.
        int begins = Begins.Count;
        Board.PropagueState();
        // The new view is not finished when PropagueState returns. Had the old, already built view
        // still been in place, this wait would end at once, which the NotSame check below would
        // catch.
        Assert.True(Host.StepUntil(() => Board.View is { IsBuilt: true }, 100, Dt));
        Assert.NotSame(old, Board.View);
        Assert.Equal(Owners(Board.Board), Owners(Board.View!));
        Assert.Equal(28, Board.View!.Pieces.Count);
        Assert.Equal((short)14, Board.P1_Pieces.Value);
        Assert.Equal((short)14, Board.P2_Pieces.Value);

        // Before the begin the new view's cells pass no tap on.
        Tap(C(4, 4));
        Assert.Null(OnModel(C(4, 4)));
        Assert.Equal(begins, Begins.Count);
        Host.StepSeconds(BoardControllerPuzzleReady, Dt);
        Assert.Equal(begins + 1, Begins.Count);
        Tap(C(4, 4));
        Assert.Equal((PlayerOrder?)PlayerOrder.Player1, OnModel(C(4, 4)));
        // Single taps leave the published counts alone; the next view publishes them.
        Assert.Equal((short)14, Board.P1_Pieces.Value);
    }

    /// <summary>
    /// Taken from the controller's own constant, so the wait in the test follows when that delay is
    /// changed.
    /// </summary>
    const float BoardControllerPuzzleReady = Quorvel.Core.BoardControllerPuzzle.ReadySeconds;
}
