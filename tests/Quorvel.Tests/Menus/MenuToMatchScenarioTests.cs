/*
 * Plays a whole game as a user would: from start-up through mode and level choice, by taps on the
 * 3D board against the easy computer, and back to the home panel. Until steps the loop while it
 * waits, PlayCarelessly picks a legal move and turns it into taps through TapWorld, and the test
 * alternates the two until the game ends. Afterwards it restarts and reads the result from the
 * saved progress.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Tests.Core;

namespace Quorvel.Tests.Menus;

public sealed class MenuToMatchScenarioTests : MobileMenuTest
{
    const float Dt = 0.02f;

    /// <summary>Steps until the condition holds, in real time as well (the computer thinks on a thread of its own).</summary>
    bool Until(Func<bool> condition, double seconds = 20)
    {
        // The limit is in wall-clock seconds while each pass moves the game by Dt, so the game
        // time covered before a time-out depends on the machine. A condition that already holds
        // steps nothing.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step(Dt);
        }
        return true;
    }

    void TapWorld(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world, Screen.width, Screen.height);
        Host.Click(new Vector2(s.X, s.Y));
        Host.StepFrames(3, Dt);
    }

    /// <summary>A careless player: a single marble one step towards the other side, by two taps and Next.</summary>
    void PlayCarelessly(BoardController bc, Random rng)
    {
        // Forward moves are preferred, with the other single-marble moves as fallback. At least
        // one such move must be legal, since an empty list would make the index throw.
        var singles = Boards.LegalMoves(bc.Board, true).Where(m => m.balls.Count == 1).ToList();
        var forward = singles.Where(m => m.dir is BoardDirs.NE or BoardDirs.NW).ToList();
        var move = (forward.Count > 0 ? forward : singles)[rng.Next(forward.Count > 0 ? forward.Count : singles.Count)];
        var from = move.balls[0];
        var piece = bc.View!.GetPieces(from)![0];
        // hitCenter is in the piece's own space, so it is turned into a world point before the
        // tap.
        TapWorld(piece.Transform.TransformPoint(piece.hitCenter));
        bc.Board.CheckEmptyMove(from, move.dir, out var to);
        TapWorld(bc.View.conf!.GetSlot(to)!.Transform.Position);
        // A non-null lastMoves means the move was made and waits for Next, which ends the turn.
        Assert.True(Until(() => bc.lastMoves.Value is not null, 5), "the taps made no move");
        Tap("Next", 0.05f);
    }

    [Fact]
    public void From_start_up_through_a_whole_game_against_the_easy_computer_back_to_the_home_panel_with_the_result_saved()
    {
        Boot();
        Tap("PlaySolo");
        // Sudden death: the first marble pushed off decides.
        var slots = Node.FindObjectsOfType<GameMode_slot>();
        Host.Click(Host.ScreenPointOf(slots[3].Node)!.Value);
        Host.StepSeconds(0.3f);
        Tap("Play");
        Tap("DifficultyEasy", 0.2f);
        Tap("Accept", 0.05f);
        Assert.True(Until(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true, isGameOver.Value: false }));
        var bc = Node.FindObjectOfType<BoardController>()!;
        Assert.Equal((int)Quorvel.AI.AIDifficulty.Easy, Global.aiDifficulty);

        // A fixed seed repeats the same draws for the same lists of moves.
        var rng = new Random(11);
        // One pass covers the player's move and the computer's reply, so plies grows by 2 and the
        // limit of 300 allows 150 passes.
        for (int plies = 0; !bc.isGameOver.Value; plies += 2)
        {
            Assert.True(plies < 300, "no end of the game");
            // The computer's reply may end the game, so the wait accepts that too and the line
            // below checks again before playing.
            Assert.True(Until(() => bc.isGameOver.Value || (bc.CurrentPlayer.Value == PlayerOrder.Player1 && !bc.processing && bc.lastMoves.Value is null)));
            if (!bc.isGameOver.Value) PlayCarelessly(bc, rng);
        }
        // One marble down from 14: the player lost the deciding marble.
        Assert.Equal(13, bc.P1_Pieces.Value);
        Assert.True(bc.moves.Count >= 4, $"{bc.moves.Count} moves");

        // The win panel (the computer won), then back to the menu.
        Assert.True(Until(() => Node.FindByName("ContinueWin") is not null));
        Tap("ContinueWin", 0.2f);
        Assert.True(Until(() => Node.FindObjectOfType<MainMenuDefault_Mobile>() is { IsShown: true }));
        Host.StepSeconds(1);
        Assert.Equal(new[] { "ExitGame" }, Stack);

        // Progress is fetched after the restart, so the numbers must have come through the save:
        // one game, lost, on easy.
        NewRun();
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        Assert.Equal((1, 0, 1, 0, 1, 1), (sync.games, sync.victories, sync.easyPlayed, sync.easyWin, sync.easyLost, sync.SinglePlayerGames));
    }
}
