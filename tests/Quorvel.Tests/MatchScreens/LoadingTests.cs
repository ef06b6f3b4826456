/*
 * Tests what happens between choosing a match and the board opening. RunSync drives a SyncPoint
 * alone, Versus builds the versus screen alone, and FromMenu raises the event that sends the menu
 * scene through the loader. The online tests plug one end of a FakeLink into the social holder
 * before that event and use the other end, or its silence, as the opponent. Time passes only
 * through the host's steps or the loop in RunSync, so waits can be checked to a few hundredths of
 * a second.
 */
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.Loading;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The versus screen, the sync point and the match loader's hand-over.</summary>
public sealed class LoadingTests : SocialTest
{
    /// <summary>
    /// A hundredth of a second keeps the error from whole frames well inside the time ranges
    /// asserted below.
    /// </summary>
    const float Dt = 0.01f;

    /// <summary>Steps the sync point frame by frame; the opponent's hand-shake is seen from <paramref name="readyAt"/> on.</summary>
    static (SyncState state, float at) RunSync(float ping, float? readyAt)
    {
        var sync = new SyncPoint(ping);
        float t = 0;
        // With no time given the pattern does not match, so the hand-shake is never seen and the
        // sync point can end only by its timeout.
        bool Ready() => readyAt is { } r && t >= r;
        // A first step of zero length lets the sync point pass at time 0, as the case with no
        // latency and an immediate hand-shake expects.
        var state = sync.Step(0, Ready());
        // The 30 s limit ends the loop if the sync point stays waiting; that state then fails the
        // test instead of hanging it.
        while (state == SyncState.Waiting && t < 30)
        {
            t += Dt;
            state = sync.Step(Dt, Ready());
        }
        return (state, t);
    }

    [Theory]
    // one-way latency, hand-shake seen at (none: never) -> passes, at about
    [InlineData(0f, 0f, true, 0f)]
    [InlineData(0.2f, 0.1f, true, 0.2f)]
    [InlineData(0.2f, 0.3f, true, 0.3f)]
    [InlineData(0.2f, 0.5f, true, 0.5f)]
    [InlineData(0.2f, null, false, 10f)]
    [InlineData(0f, null, false, 10f)]
    public void The_sync_point_passes_at_the_later_of_the_hand_shake_and_one_latency_or_times_out_at_10_s(float ping, float? readyAt, bool passes, float at)
    {
        var (state, t) = RunSync(ping, readyAt);
        Assert.Equal(passes ? SyncState.Passed : SyncState.TimedOut, state);
        // The range allows a step or two around the expected moment, since the state changes on
        // whole steps and t is a sum of rounded floats.
        Assert.InRange(t, at - 0.015f, at + 0.025f);
    }

    LoadingMobile_VS Versus(Action<GlobalVariables> setUp)
    {
        GameScenes.Register(Host.Loop);
        // The titles are compared with localized texts, so the translations must be loaded before
        // the screen is built.
        Assert.True(Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30, Dt));
        Holder.StandaloneStore();
        Holder.currentStore!.ChanegUserName(null, null);
        var g = Global;
        // All mode flags are cleared first, so the screen sees just those that setUp turns on.
        g.isOnline = g.isRanked = g.isFriend = g.islocal = g.isFakeOnline = false;
        g.isAI = false;
        setUp(g);
        var screen = VersusLoadingScreen.Build(null).GetComponent<LoadingMobile_VS>()!;
        Host.StepFrames(2, Dt);
        return screen;
    }

    [Theory]
    [InlineData("computer", TranslationKeys.Mode_Vs)]
    [InlineData("one device", TranslationKeys.Mode_Single)]
    [InlineData("ranked", TranslationKeys.Mode_Ranked)]
    [InlineData("online", TranslationKeys.Mode_Vs)]
    [InlineData("friend", TranslationKeys.Mode_Friends)]
    public void The_versus_screen_names_the_mode_and_settles_the_opponent(string mode, string titleKey)
    {
        var screen = Versus(g =>
        {
            switch (mode)
            {
                case "computer": g.isAI = true; break;
                case "one device": g.islocal = true; break;
                case "ranked": g.isOnline = g.isRanked = true; break;
                case "online": g.isOnline = true; break;
                case "friend": g.isFriend = true; break;
            }
        });
        Assert.Equal(GameGlobal.Instance.translate.Localize(titleKey), screen.Title!.text);
        bool offline = mode is "computer" or "one device";
        // In the friend mode both sides are true whatever the screen says. For the other modes
        // this compares readiness itself: ready at once offline, not ready when ranked or online.
        Assert.Equal(offline || mode == "friend", screen.isOponentReady() || mode == "friend");
        // What follows describes the opponent that the screen makes up by itself, which applies to
        // the two offline modes.
        if (!offline) return;
        Assert.True(screen.isOponentReady());
        Assert.True(screen.oponentHandshake!.ActiveSelf);
        var opponent = Global.oponent!;
        Assert.Equal(LoadingMobile_VS.BotId, opponent.playerID);
        Assert.Same(opponent, screen.Oponent!.playerRef);
        // The computer takes a random player-like name; the second player on this device is "Player 2".
        if (mode == "computer") Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+[0-9]+$", opponent.playerName);
        else Assert.Equal("Player 2", opponent.playerName);
    }

    [Theory]
    // wins at Easy (weight 10 each), the checkpoints -> the level of a computer game shown as online
    [InlineData(0, 0, 0, AIDifficulty.Hard)]
    [InlineData(4, 50, 100, AIDifficulty.Easy)]
    [InlineData(5, 50, 100, AIDifficulty.Medium)]
    [InlineData(10, 50, 100, AIDifficulty.Hard)]
    public void A_computer_game_shown_as_online_takes_its_level_from_the_player_s_rating_once(int easyWins, int medium, int hard, AIDifficulty level)
    {
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        // The rating is wins times weight: 4 wins give 40, below 50, so Easy; 5 give exactly 50,
        // so Medium; 10 give 100, so Hard. A checkpoint counts as reached when equalled, and with
        // all at 0 the highest level is taken.
        progress.syncData.easyWin = easyWins;
        progress.remote.PLA_AIEasy.win = 10;
        progress.remote.PLA_AIElo.medium = medium;
        progress.remote.PLA_AIElo.hard = hard;
        // Challenge is the result of none of the cases, so a level left untouched would show.
        Versus(g => { g.isAI = true; g.isFakeOnline = true; g.aiDifficulty = (int)AIDifficulty.Challenge; });
        Assert.Equal((int)level, Global.aiDifficulty);
        Assert.False(Global.isFakeOnline);

        // The first build cleared the flag, so a second one must leave the level alone. In the
        // Medium and Hard cases a new calculation would replace the Easy set here.
        Global.aiDifficulty = (int)AIDifficulty.Easy;
        VersusLoadingScreen.Build(null);
        Host.StepFrames(2, Dt);
        Assert.Equal((int)AIDifficulty.Easy, Global.aiDifficulty);
    }

    void FromMenu(Action<GlobalVariables> setUp)
    {
        GameScenes.Register(Host.Loop);
        Assert.True(Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30, Dt));
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        Host.StepFrames(5, Dt);
        // The globals must be set before the event, because the loading it starts works from them.
        setUp(Global);
        GameEventUtils.RaiseEvent<ToGameEvent>(null);
    }

    [Fact]
    public void Offline_the_hand_over_adds_no_wait_beyond_its_own_and_leaves_only_the_game_scene()
    {
        FromMenu(GameScenes.ComputerGame(AIDifficulty.Easy));
        float start = Time.time;
        Assert.NotNull(Host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene));
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is not null, 400, Dt));
        // 1 s, the scene operations, the sync point at once, 1 s more: the game scene starts.
        float activated = Time.time - start;
        Assert.InRange(activated, 2f, 2.2f);
        Assert.True(Host.StepUntil(() => Host.Loop.Scenes.GetSceneByName(GameScenes.LoaderScene) is null, 100, Dt));
        // The loader outlives the start of the game scene by 0.3 to 0.45 s before its own scene is
        // gone.
        Assert.InRange(Time.time - start, activated + 0.3f, activated + 0.45f);
        // Scenes without root nodes are left out, so an emptied scene that is still listed does
        // not count as remaining.
        Assert.Equal(new[] { GameScenes.GameScene }, Host.Loop.Scenes.LoadedScenes.Where(s => s.RootNodes.Count > 0).Select(s => s.Name));
        Assert.Equal(GameScenes.GameScene, Host.Loop.Scenes.ActiveScene.Name);
        Assert.Equal(LoadingMobile_VS.BotId, Global.oponent!.playerID);
        Assert.Same(Global.oponent, Node.FindObjectOfType<InGameMobileHUD>()!.remote!.oponent!.playerRef);
    }

    [Fact]
    public void Online_the_profiles_and_hand_shakes_are_exchanged_and_the_sync_point_waits_one_latency()
    {
        // End A is this device and end B the opponent. A's ping of 0.3 s is the latency that the
        // sync point has to wait out.
        var link = new FakeLink();
        link.A.Holder = Holder;
        link.A.Ping = 0.3f;
        // The name carries rich-text tags on purpose: the screen must show them as plain
        // characters, not apply them.
        link.B.Profile = new Player { playerID = "B0B0", playerName = "<color=red>Rival</color>", elo = 1400 };
        Holder.currentMultiplayer = link.A;
        FromMenu(g => { g.isOnline = true; g.isAI = false; g.newAI = false; g.islocal = false; });
        Host.StepFrames(2, Dt);
        var screen = Node.FindObjectOfType<LoadingMobile_VS>()!;
        Host.StepSeconds(0.3f, Dt);
        Assert.Contains("SendOpponentData", link.A.Calls);
        Assert.Contains("HandShake", link.A.Calls);
        Assert.Same(link.B.Profile, Global.oponent);
        Assert.Equal("<color=red>Rival</color>", screen.Oponent!.playerName!.displayedText);
        // Profile and own hand-shake are through, but B has not sent its hand-shake yet, so the
        // opponent may not count as ready.
        Assert.False(screen.isOponentReady());

        // The opponent's hand-shake comes before the sync point begins: it passes one latency after it began.
        link.B.SendHandShake();
        Assert.True(Host.StepUntil(() => screen.isOponentReady(), 20, Dt));
        var loader = Node.FindObjectOfType<HandshakeLoading>()!;
        Assert.True(Host.StepUntil(() => loader.Sync is { State: SyncState.Passed }, 200, Dt));
        // Elapsed counts from the start of the sync point. The hand-shake was already in, so just
        // the 0.3 s latency remains, give or take a few frames.
        Assert.InRange(loader.Sync!.Elapsed, 0.29f, 0.33f);
    }

    [Fact]
    public void When_the_opponent_never_answers_the_loader_goes_back_to_the_menu_with_the_no_connection_notice()
    {
        var link = new FakeLink();
        link.A.Holder = Holder;
        Holder.currentMultiplayer = link.A;
        FromMenu(g => { g.isOnline = true; g.isAI = false; g.newAI = false; g.islocal = false; });
        // The 10 s limit runs from the creation of the sync point, so the count starts there: at
        // 9.9 s the loader still waits, at 10.2 s it has given up.
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<HandshakeLoading>()?.Sync is not null, 400, Dt));
        Host.StepSeconds(9.9f, 0.05f);
        Assert.NotNull(Node.FindObjectOfType<HandshakeLoading>());
        Host.StepSeconds(0.3f, 0.05f);
        Assert.Null(Node.FindObjectOfType<HandshakeLoading>());
        Assert.Null(Node.FindObjectOfType<BoardController>());
        Assert.Equal(GameScenes.MenuScene, Host.Loop.Scenes.ActiveScene.Name);
        Assert.False(Global.isOnline);
        Assert.Contains("LeaveGame", link.A.Calls);
        var host = Node.FindObjectOfType<PopUpMenu_parent>()!;
        Assert.True(host.popUpInfo!.ActiveInHierarchy);
        // The localized text marks its line breaks with *_*, which the notice shows as real ones.
        Assert.Equal(GameGlobal.Instance.translate.Localize(Global.WifiAlertID)!.Replace("*_*", "\n"), host.infoText!.text);
        // The game scene's held load was dropped: nothing builds it later.
        Host.StepSeconds(3f, 0.05f);
        Assert.Null(Node.FindObjectOfType<BoardController>());
    }
}
