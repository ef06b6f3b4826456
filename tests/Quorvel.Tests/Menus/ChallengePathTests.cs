/*
 * Checks the challenge path from its list of rows to a finished match and the saved result. Most
 * tests boot the menu, open the path through OpenPath and read the rows or the detail panel.
 * Starting a challenge passes its settings on through Global and the progress data, which the
 * tests compare as tuples. The longest test plays a real winning move, then begins a new run to
 * see that the solved state was stored and not just held in memory.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Model;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Tests.Core;
using State = Quorvel.Core.ChallengeProgress.State;

namespace Quorvel.Tests.Menus;

public sealed class ChallengePathTests : MobileMenuTest
{
    /// <summary>
    /// Looked up on every access, so after NewRun it reads the progress of the new run and not a
    /// kept reference.
    /// </summary>
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>
    /// The back dismisses the information that covers the path on the first visit; without it the
    /// taps that follow would meet the pop-up.
    /// </summary>
    MainMenuChallenges_Mobile OpenPath()
    {
        Boot();
        Tap("Tab_Challenges");
        Back();
        return Find<MainMenuChallenges_Mobile>();
    }

    static State[] States(MainMenuChallenges_Mobile path) => path.Rows.Select(r => r.state).ToArray();

    /// <summary>
    /// The override is static and would carry over into later tests unless it is cleared.
    /// </summary>
    public override void Dispose()
    {
        DeveloperOptions.Override = null;
        base.Dispose();
    }

    [Fact]
    public void One_row_per_challenge_in_a_zig_zag_joined_by_a_line_with_the_first_open_and_the_others_locked()
    {
        var path = OpenPath();
        var rows = path.Rows;
        Assert.Equal(24, rows.Count);
        Assert.Equal("First Push", rows[0].text!.text);
        // The connecting lines end at both ends of the path: nothing leads up from the first row
        // or down from the last.
        Assert.False(rows[0].upLine!.ActiveSelf);
        Assert.True(rows[0].downLine!.ActiveSelf);
        Assert.False(rows[^1].downLine!.ActiveSelf);
        // Neighbouring buttons mirror each other around the middle, which makes the zig-zag: an X
        // of 50 would be followed by -50.
        Assert.Equal(-rows[0].cbtn!.rectTransform.anchoredPosition.X, rows[1].cbtn!.rectTransform.anchoredPosition.X);
        Assert.Equal(new[] { State.Open }.Concat(Enumerable.Repeat(State.Locked, 23)), States(path));
        Assert.All(rows, r => Assert.False(r.ad!.ActiveSelf));

        // The language changes while the path is open, so the rows have to renew their text
        // without being rebuilt by the test.
        GameGlobal.Instance.translate.language.Value = Translate.Languages.German;
        Host.StepFrames(2);
        Assert.Equal("Der erste Schub", rows[0].text!.text);

        // Every row's picture is drawn, one a frame.
        Assert.True(Host.StepUntil(() => LayoutPreviews.Instance.Pending == 0, 300));
        // Comparing the sprite's name with the key made from the row's layout catches a picture
        // that landed on the wrong row.
        Assert.All(rows, r => Assert.Equal(LayoutPreviews.Key(r.pos), r.preview!.sprite?.name));
        Assert.True(LayoutPreviews.Instance.IsDrawn(23));
    }

    [Fact]
    public void A_locked_challenge_shows_its_detail_without_play()
    {
        var path = OpenPath();
        var starts = Listen<ToGameEvent>();
        path.OnOpenPanel(3);
        Host.StepSeconds(0.3f);
        Assert.False(path.playGame!.Node.ActiveSelf);
        Assert.True(path.lockedNote!.ActiveSelf);
        Assert.Equal("Locked", path.detailState!.text);
        // Called directly because the button is hidden: the method itself must refuse a locked
        // challenge, and no ToGameEvent may follow.
        path.OnPlay();
        Assert.Equal(0, starts.Count);
    }

    [Fact]
    public void A_challenge_won_on_the_board_is_solved_opens_the_next_and_both_survive_a_restart()
    {
        var path = OpenPath();
        Tap("Card");
        Tap("PlayChallenge", 0.05f);
        Assert.Equal((1, 0, 3, 0, 0), (Global.puzzleType, Global.puzzleIndex, Global.aiDifficulty, GameGlobal.Instance.gameProgress.myProgress.data.timeLimit, GameGlobal.Instance.gameProgress.myProgress.data.victoryCondition));
        // Through the match loader, the intro camera and the begin banner.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true, isGameOver.Value: false }, 800));
        var bc = Node.FindObjectOfType<BoardController>()!;
        // A built view does not yet mean that the pieces are set, and the move search below needs
        // them on the board.
        Assert.True(Host.StepUntil(() => bc.Board.GetPieces(false) == 9, 120), "the challenge's layout was not laid");

        // The first challenge is won by one push off: the player finds it and plays it.
        var win = Boards.LegalMoves(bc.Board, true).First(m =>
        {
            var after = new BoardModel();
            Array.Copy(bc.Board.Board_P1, after.Board_P1, 9);
            Array.Copy(bc.Board.Board_P2, after.Board_P2, 9);
            after.AplyMove(m);
            return after.GetPieces(false) < bc.Board.GetPieces(false);
        });
        bc.MoveEnter(win);
        // The move must be recorded before the next event confirms it, and only then can the game
        // end.
        Assert.True(Host.StepUntil(() => bc.lastMoves.Value is not null, 300));
        GameEventUtils.RaiseEvent<NextPressedEvent>(null);
        Assert.True(Host.StepUntil(() => bc.isGameOver.Value, 300));
        // The match screen decides half a second after the end.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<Quorvel.Menus.UI.InGameMenu.InGameMobileHUD>() is { Decision: not null }, 60));
        // The solved list holds zero-based indexes, while the other value is a count: challenge 0
        // solved gives a list of 0 and a count of 1.
        Assert.Equal(new[] { 0 }, Sync.challengeCompleted);
        Assert.Equal(1, Sync.challenges);

        NewRun();
        path = OpenPath();
        // One solved, one open and 22 locked make up the 24 rows, now read from what the earlier
        // run saved.
        Assert.Equal(new[] { State.Solved, State.Open }.Concat(Enumerable.Repeat(State.Locked, 22)), States(path));
        Assert.True(path.Rows[0].completed!.ActiveSelf);
        Assert.True(Sync.IsPuzzleDone(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_tools_that_open_or_lock_every_challenge_are_offered_only_with_the_developer_option(bool developer)
    {
        DeveloperOptions.Override = developer;
        var path = OpenPath();
        Assert.Equal(developer, Node.FindByName("UnlockAll") is not null);
        Assert.Equal(developer, Node.FindByName("ResetChallenges") is not null);
        // Without the option there are no buttons to tap, so the absence checks above are the
        // whole test.
        if (!developer) return;
        Tap("UnlockAll");
        Assert.All(States(path), s => Assert.Equal(State.Open, s));
        Tap("ResetChallenges");
        // Row 1 is checked because row 0 is open in fresh progress too and would not show that the
        // reset worked.
        Assert.Equal(State.Locked, States(path)[1]);
    }

    [Fact]
    public void Playing_challenge_four_sets_up_a_game_against_the_computer_at_the_challenge_level_on_that_layout()
    {
        // Must be set before the path opens, so that index 4 is already playable when its detail
        // is shown.
        Sync.completedChallenges = 4;
        var path = OpenPath();
        var starts = Listen<ToGameEvent>();
        path.OnOpenPanel(4);
        Host.StepSeconds(0.3f);
        Tap("PlayChallenge", 0.05f);
        var data = GameGlobal.Instance.gameProgress.myProgress.data;
        Assert.Equal(1, starts.Count);
        // The index is zero-based, so 4 is the fifth row. Type, level, time limit and victory
        // condition match those of challenge 0.
        Assert.Equal((1, 4, 3, 0, 0, false), (Global.puzzleType, Global.puzzleIndex, Global.aiDifficulty, data.timeLimit, data.victoryCondition, Global.islocal));
    }
}
