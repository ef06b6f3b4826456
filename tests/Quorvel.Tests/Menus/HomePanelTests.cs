/*
 * Drives the portrait home panel through the real start-up: a test boots the menu, taps nodes by
 * name, then compares what the taps left in the static Global, in the saved progress and in the
 * events it listens to. State the panel reads while it is being made, such as the ranked flag or
 * the ended friend games, has to be written before Boot. Listeners go in before the tap or boot
 * that raises their event. Tests that enter a match step the loop until the game scene is the
 * active one.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;

namespace Quorvel.Tests.Menus;

public sealed class HomePanelTests : MobileMenuTest
{
    /// <summary>
    /// Read anew through GameGlobal.Instance at each use, so a test sees the current progress
    /// object and not one kept from earlier.
    /// </summary>
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;
    static DTOGameProgress.SaveData Data => GameGlobal.Instance.gameProgress.myProgress.data;

    [Fact]
    public void Against_the_computer_the_level_defaults_to_Medium_a_cancel_asks_again_and_one_accept_starts_one_game()
    {
        Boot();
        var starts = Listen<ToGameEvent>();
        // Opened, closed by the back key (its listeners stay), opened again: still one game per accept.
        Tap("PlaySolo");
        Back();
        Tap("PlaySolo");
        Tap("Play");
        // Cancel must raise no ToGameEvent, and the next Play has to bring the level pop-up back.
        Tap("Cancel");
        Assert.Equal(0, starts.Count);
        Tap("Play");
        Assert.Equal(1, Global.aiDifficulty);
        // The chosen level is the one that does not answer, with its chosen look (its second image) on.
        var popUp = Find<Popup_AI_Difficulty>();
        Assert.Equal((true, false, true), (popUp.difficultyEasy!.interactable, popUp.difficultyMedium!.interactable, popUp.difficultyHard!.interactable));
        // Inactive children are included because one of the two looks is off; without it the array
        // would be shorter and the indexes below would shift.
        var images = popUp.difficultyMedium.Node.GetComponentsInChildren<Quorvel.Engine.UI.Image>(includeInactive: true);
        Assert.True(images[1].Node.ActiveSelf && !images[2].Node.ActiveSelf);
        // A short wait, so the set-up is read right after the accept and before the loop runs on
        // into the match loader.
        Tap("Accept", 0.05f);
        Assert.Equal(1, starts.Count);
        Assert.Equal(1, Sync.SinglePlayerGames);
        // The saved difficulty is 2 although Global.aiDifficulty was 1 before the accept, so the
        // two fields must not be expected to hold the same number.
        Assert.Equal((0, 0, 2), (Data.victoryCondition, Data.timeLimit, Data.difficulty));
        Assert.Equal((false, false, false, 0, 0, true, 0, false), (Global.isOnline, Global.isFriend, Global.isRanked, Global.puzzleType, Global.puzzleIndex, Global.newAI, Global.myOnlinePlayer, Global.islocal));
        // Through the match loader and its versus screen.
        Assert.True(Host.StepUntil(() => Host.Loop.Scenes.ActiveScene.Name == GameScenes.GameScene, 300));
        // Counted again after the load, to catch a second start raised late by a listener left
        // from the first opening.
        Assert.Equal(1, starts.Count);
    }

    [Fact]
    public void The_chosen_mode_and_start_are_what_the_game_gets_and_a_reopened_panel_starts_over()
    {
        Boot();
        Tap("PlaySolo");
        // The indexes below rely on the order of this list: slot 2 is the one showing three
        // marbles and five minutes, slot 0 the default.
        var slots = Node.FindObjectsOfType<GameMode_slot>();
        Assert.Equal(4, slots.Count);
        Assert.Equal("Marbles to push off: 3", slots[2].victory!.text);
        Assert.Equal("5 min per player", slots[2].time!.text);
        Host.Click(Host.ScreenPointOf(slots[2].Node)!.Value);
        Host.StepSeconds(0.3f);
        Tap("BelgianDaisyStart");
        // timeLimit is 1 for the slot that shows 5 minutes, so it numbers a choice and does not
        // count minutes. puzzleIndex 1 comes from the tapped start.
        Assert.Equal((3, 1, 2, 1), (Data.victoryCondition, Data.timeLimit, Global.gameMode, Global.puzzleIndex));
        Assert.False(Find<MainMenuGamemode_Mobile>().BelgianDaisyStart!.interactable);

        Tap("CloseMode");
        Tap("PlaySolo");
        // Nothing is chosen after reopening, so the zeros show that opening itself resets the
        // earlier 3, 1, 2, 1. The same slot objects are read again below to check that their
        // toggles followed.
        Assert.Equal((0, 0, 0, 0), (Data.victoryCondition, Data.timeLimit, Global.gameMode, Global.puzzleIndex));
        Assert.True(slots[0].toggle!.IsOn);
        Assert.False(slots[2].toggle!.IsOn);
    }

    [Fact]
    public void Two_players_on_one_device_go_through_the_modes_without_a_level_and_the_next_computer_game_is_not_local()
    {
        Boot();
        Tap("Local");
        Tap("Play", 0.05f);
        // A local game skips the level pop-up, so its Accept button must not exist, and the count
        // of single-player games stays at 0.
        Assert.Null(Node.FindByName("Accept"));
        Assert.True(Global.islocal);
        Assert.False(Global.newAI);
        Assert.Equal(0, Sync.SinglePlayerGames);
        // Through the match loader and its versus screen.
        Assert.True(Host.StepUntil(() => Host.Loop.Scenes.ActiveScene.Name == GameScenes.GameScene, 300));

        // Back in the menu, a game against the computer is one again.
        GameScenes.ToMenu();
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<MainMenuDefault_Mobile>() is not null, 60));
        // The same settling time as in Boot, since the menu has been made anew.
        Host.StepSeconds(1.5f);
        Tap("PlaySolo");
        // Global is static and outlives the scene change, so PlaySolo itself has to undo what the
        // local game set.
        Assert.False(Global.islocal);
        Assert.True(Global.newAI);
    }

    [Fact]
    public void The_second_main_button_reads_Challenges_and_only_switches_the_footer()
    {
        Boot();
        var home = Find<MainMenuDefault_Mobile>();
        var label = home.multiplayer!.Node.Find("Text")!.GetComponent<Quorvel.Engine.UI.Label>()!;
        Assert.Equal("Challenges", label.text);
        // The label must follow a language change while it is on screen; two frames are given for
        // that.
        GameGlobal.Instance.translate.language.Value = Translate.Languages.Japanese;
        Host.StepFrames(2);
        Assert.Equal("チャレンジ", label.text);
        // The node is still named Multiplayer although its text reads Challenges; taps go by node
        // name.
        Tap("Multiplayer");
        Assert.Equal((int)FooterTab.Challenge, Find<FooterController>().last);
        Assert.False(Find<MainMenuGamemode_Mobile>().IsShown);
        Assert.True(Find<MainMenuChallenges_Mobile>().IsShown);
    }

    /// <summary>
    /// 1500 - 20 = 1480, while 15 - 20 would be negative and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(15, 0)]
    [InlineData(1500, 1480)]
    public void A_ranked_game_left_unbooked_costs_twenty_rating_when_the_home_panel_is_made(int elo, int after)
    {
        // Set before Boot because the penalty is taken while the panel is made. The flag must come
        // back false, or the next panel would charge again.
        Sync.isInRanked = true;
        Sync.elo = elo;
        // Heard as it is written: the start-up writes more than the log keeps.
        var errors = new List<string>();
        Action<LogEntry> hear = e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        Log.Logged += hear;
        try { Boot(); }
        finally { Log.Logged -= hear; }
        Assert.Equal(after, Sync.elo);
        Assert.False(Sync.isInRanked);
        Assert.Contains("Rage Quit In Ranked", errors);
    }

    [Fact]
    public void Friend_games_that_ended_meanwhile_are_told_one_at_a_time_half_a_second_apart()
    {
        Global.GamesEnded.AddRange(new[] { "Ann", "Bo", "Cy" });
        // Listens before Boot, because the first notice is raised during the start-up.
        var notices = Listen<ShowPopUpOK, string>();
        Boot();
        Assert.Equal(new[] { "Your friend game against Ann is over." }, notices.Values);
        // 0.4 s is still inside the half-second pause, so no second notice yet; the 0.2 s below
        // brings it to 0.6 s and the next one is out.
        Tap("Confirm", 0.4f);
        Assert.Single(notices.Values);
        Host.StepSeconds(0.2f);
        Assert.Equal(2, notices.Values.Count);
        Tap("Confirm", 0.6f);
        Tap("Confirm", 0.6f);
        // Third word from the end: "… against Ann is over." splits to "Ann", "is", "over.".
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, notices.Values.Select(v => v.Split(' ')[^3]));
        Assert.Empty(Global.GamesEnded);
        // A later OK answered elsewhere brings no notice back.
        GameEventUtils.RaiseEvent<ShowPopUpOK, string>(null, "Note");
        Tap("Confirm", 1);
        // Three friend notices plus the "Note" raised here make 4; a fifth would mean the OK
        // handler was still active.
        Assert.Equal(4, notices.Values.Count);
    }

    [Fact]
    public void The_online_panels_remove_themselves_and_the_footer_offers_only_the_tabs_whose_panel_lives()
    {
        Boot();
        // Inactive nodes are searched too, so null means the panel is gone and not just hidden.
        Assert.Null(Node.FindObjectOfType<MainMenuCompetitive_Mobile>(includeInactive: true));
        Assert.Null(Node.FindObjectOfType<MainMenuRegister_Mobile>(includeInactive: true));
        var shown = Find<FooterController>().Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(new[] { "Tab_Social", "Tab_Home", "Tab_Challenges" }, shown);
        // The event reaches the footer without a button, so it still moves to the ranked tab that
        // is not offered, and the home panel hides.
        GameEventUtils.RaiseEvent<OpenMainMenuFooterMobileEvent, int>(null, (int)FooterTab.Ranked);
        Host.StepSeconds(0.3f);
        Assert.Equal((int)FooterTab.Ranked, Find<FooterController>().last);
        Assert.False(Find<MainMenuDefault_Mobile>().IsShown);
    }
}
