using QK_Analytics;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Tests.Social;

public sealed class AnalyticsTests : SocialTest
{
    readonly RecordingAnalytics sink = new();
    AnalyticsWrapper wrapper = null!;

    void Start()
    {
        Holder.currentAnalytics = sink;
        wrapper = new Node("wrapper").AddComponent<AnalyticsWrapper>();
    }

    static DTOGameProgress.SyncSaveData Synced => GameGlobal.Instance.gameProgress.myProgress.syncData;

    static void Raise<E>() where E : GameEvent => GameEventUtils.RaiseEvent<E>(null);

    Dictionary<string, object> Last(string name) => sink.Pushes.Last(p => p.Name == name).Values;

    void PlayAIGame(int difficulty, bool win, long time = 60)
    {
        Global.isOnline = Global.isRanked = Global.isFriend = false;
        Global.puzzleType = 0;
        Global.aiDifficulty = difficulty;
        Raise<GameStartedEvent>();
        GameEventUtils.RaiseEvent<GameEndEvent, bool, long>(null, win, time);
    }

    [Fact]
    public void The_builder_lives_on_its_own_persistent_object_and_stops_listening_when_destroyed()
    {
        Start();
        Assert.Equal("[Analytics]", wrapper.Node.Name);
        Assert.Same(Host.Loop.Scenes.Persistent, wrapper.Node.Scene);
        Node.Destroy(wrapper.Node);
        Host.Step();
        Raise<GameStartedEvent>();
        Raise<FirstOpenEvent>();
        Assert.Empty(sink.Pushes);
    }

    [Fact]
    public void A_scripted_session_gives_its_match_events_milestones_and_on_pause_its_counters()
    {
        Start();
        var s = Synced;
        (s.tableTheme, s.marbleTheme, s.avatarTheme, s.frameTheme) = (7, 2, 3, 4);
        Global.gameMode = 1;
        Global.puzzleIndex = 2;

        // A first AI game, at level 1, won.
        PlayAIGame(1, true, 95);
        Assert.Equal(new[] { "ThemesUsed", "GameBySesion_1", "game_start_event", "game_end_event" }, sink.Names);
        Assert.Equal(new Dictionary<string, object> { ["table_theme"] = "Table_007", ["ball_theme"] = "Ball_2", ["avatar_theme"] = "Avatar_3", ["frame_theme"] = "Frame_4" },
            sink.Pushes[0].Values);
        Assert.Empty(sink.Pushes[1].Values);
        Assert.Equal(new Dictionary<string, object> { ["game_type"] = "Single_1", ["game_mode"] = 1, ["map_used"] = 2, ["ai_difficulty"] = 1 }, sink.Pushes[2].Values);
        Assert.Equal(new Dictionary<string, object>
        {
            ["game_type"] = "Single_1", ["game_mode"] = 1, ["map_used"] = 2, ["result"] = true, ["time"] = 95L, ["in3D"] = true, ["ai_difficulty"] = 1,
        }, sink.Pushes[3].Values);
        Assert.Equal(1, Preferences.GetInt("GamesBySesion"));
        Assert.True(Log.Contains("GameMode: 1 ", LogLevel.Error));

        // A ranked game lost, then a challenge won: the third game reaches the next milestone.
        Global.isOnline = Global.isRanked = true;
        Raise<GameStartedEvent>();
        Assert.Equal("Ranked", Last("game_start_event")["game_type"]);
        GameEventUtils.RaiseEvent<GameEndEvent, bool, long>(null, false, 30);
        Assert.Equal((false, "Ranked"), ((bool)Last("game_end_event")["result"], Last("game_end_event")["game_type"]));
        Global.isOnline = Global.isRanked = false;
        Global.puzzleType = 1;
        Global.puzzleIndex = 4;
        sink.Pushes.Clear();
        Raise<GameStartedEvent>();
        GameEventUtils.RaiseEvent<GameEndEvent, bool, long>(null, true, 10);
        Assert.Equal(new[] { "ThemesUsed", "GameBySesion_3", "challenge_started", "challenge_ended" }, sink.Names);
        Assert.Equal(new Dictionary<string, object> { ["puzzle_ID"] = 4 }, Last("challenge_started"));
        Assert.Equal(new Dictionary<string, object> { ["puzzle_ID"] = 4, ["completed"] = true }, Last("challenge_ended"));

        // A friend game lost, and an AI game at the challenge level.
        Global.puzzleType = 0;
        Global.isFriend = true;
        sink.Pushes.Clear();
        Raise<GameStartedEvent>();
        GameEventUtils.RaiseEvent<GameEndEvent, bool, long>(null, false, 5);
        Assert.Equal(new[] { "ThemesUsed", "friend_match", "game_end_event" }, sink.Names);
        Assert.Equal("Friend", Last("game_end_event")["game_type"]);
        PlayAIGame(3, false);
        Assert.Equal(("Single_-1", -1), (Last("game_start_event")["game_type"], Last("game_start_event")["ai_difficulty"]));

        // Purchases, coins and videos only count.
        foreach (var kind in new[] { 0, 1, 4, 5, 9 }) GameEventUtils.RaiseEvent<PurchaseEvent, int>(null, kind);
        GameEventUtils.RaiseEvent<CoinsEarnedEvent, int>(null, 50);
        GameEventUtils.RaiseEvent<CoinsEarnedEvent, int>(null, 25);
        GameEventUtils.RaiseEvent<CoinsSpentEvent, int>(null, 30);
        foreach (var kind in new[] { 0, 1, 2, 3, 4, 7 }) GameEventUtils.RaiseEvent<RewardedVideoEvent, int>(null, kind);
        Raise<InterstitialVideoEvent>();
        Raise<VideoShowedEvent>();
        Raise<VideoShowedEvent>();
        Raise<DoubleRewardVideoEvent>();
        Assert.Equal(Enumerable.Repeat(AnalyticsWrapper.AddType.Rewarded, 6).Append(AnalyticsWrapper.AddType.Interstitial),
            sink.Pushes.Where(p => p.Name == "AddShown").Select(p => (AnalyticsWrapper.AddType)p.Values["AddType"]));

        Host.StepSeconds(3f, 0.1f);
        sink.Pushes.Clear();
        Host.Loop.SetPaused(true);

        Assert.Equal(new[] { "sesion_event", "sesion_event_games", "sesion_event_purchases", "sesion_event_videos" }, sink.Names);
        Assert.All(sink.Pushes, p => Assert.Equal("main", p.Channel));
        var session = sink.Pushes[0].Values;
        Assert.Equal(3f / 60f, (float)session["length"], 3);
        Assert.Equal(new[] { "length", "coins_earned", "coins_earned_met", "coins_spent", "coins_spent_met", "purchases", "purchases_met", "games", "games_met",
            "wins", "wins_met", "loses", "loses_met", "videos_showed", "videos_showed_met", "double_reward", "double_reward_met", "videos", "videos_met" }, session.Keys);
        Assert.Equal(new object[] { "75", 75, "30", 30, "5", 5, "5", 5, "2", 2, "3", 3, "2", 2, "1", 1, "2", 2 }, session.Values.Skip(1));
        var games = sink.Pushes[1].Values;
        Assert.Equal(new[]
        {
            ("games", 5), ("ia_games", 2), ("vs_games", 0), ("ranked_games", 1), ("friend_games", 1), ("challenge_games", 1),
            ("wins", 2), ("ia_wins", 1), ("vs_wins", 0), ("ranked_wins", 0), ("friend_wins", 0), ("challenge_wins", 1),
            ("loses", 3), ("ia_loses", 1), ("vs_loses", 0), ("ranked_loses", 1), ("friend_loses", 1), ("challenge_loses", 0),
        }, games.Where(kv => kv.Key.EndsWith("_met")).Select(kv => (kv.Key[..^4], (int)kv.Value)));
        Assert.Equal(new object[] { "5", 5, "1", 1, "1", 1, "1", 1, "1", 1 }, sink.Pushes[2].Values.Values.Skip(1));
        Assert.Equal(new object[] { "2", 2, "6", 6, "1", 1, "1", 1, "1", 1, "1", 1, "1", 1, "1", 1 }, sink.Pushes[3].Values.Values.Skip(1));

        // A pause keeps the counters; the resume starts a new session.
        sink.Pushes.Clear();
        Host.Loop.SetPaused(false);
        Host.Loop.SetPaused(true);
        Assert.All(sink.Pushes.SelectMany(p => p.Values.Skip(1)), kv => Assert.True(kv.Value is "0" or 0, $"{kv.Key} = {kv.Value}"));
        Assert.Equal(0f, (float)sink.Pushes[0].Values["length"], 3);
    }

    [Fact]
    public void A_milestone_fires_once_across_runs_and_a_longer_session_reaches_the_next()
    {
        Preferences.SetInt("GamesBySesion", 1);
        Start();
        for (int i = 0; i < 3; i++) PlayAIGame(0, true);
        Assert.Equal(new[] { "GameBySesion_3" }, sink.Names.Where(n => n.StartsWith("GameBySesion_")));
        Assert.Equal(3, Preferences.GetInt("GamesBySesion"));

        Host.Loop.SetPaused(true);
        Host.Loop.SetPaused(false);
        sink.Pushes.Clear();
        for (int i = 0; i < 5; i++) PlayAIGame(0, true);
        Assert.Equal(new[] { "GameBySesion_5" }, sink.Names.Where(n => n.StartsWith("GameBySesion_")));
    }

    [Fact]
    public void App_store_and_tutorial_events_are_pushed_on_their_channels()
    {
        Start();
        Global.aiDifficulty = 2;
        Synced.maxGames = 4;
        GameEventUtils.RaiseEvent<GameSelectedEvent, string>(null, "Ranked");
        Raise<GameLeftEvent>();
        Global.puzzleType = 1;
        Raise<GameLeftEvent>();
        Global.puzzleType = 0;
        Raise<FriendMadeEvent>();
        GameEventUtils.RaiseEvent<ItemPurchasedEvent, string, string, float, string>(null, "Table", "Table_3", 250f, "Soft");
        Raise<GamesCountEvent>();
        Raise<On3DModeChange>();
        Raise<On3DModeChange>();
        GameEventUtils.RaiseEvent<SessionStartEvent, long>(null, 3600L);
        Raise<FirstOpenEvent>();
        GameEventUtils.RaiseEvent<RewardGivenEvent, string, int>(null, "Chest", 40);
        GameEventUtils.RaiseEvent<UserAIEloEvent, int>(null, 850);
        GameEventUtils.RaiseEvent<OpenPanelEvent, string>(null, "Store");
        Raise<GameCloseOnAddEvent>();
        GameEventUtils.RaiseEvent<TutorialStartEvent, string>(null, "Intro");
        GameEventUtils.RaiseEvent<NextStepTutorialEvent, string, int>(null, "Intro", 7);
        GameEventUtils.RaiseEvent<TutorialEndEvent, string, bool, int>(null, "Intro", true, 12);
        GameEventUtils.RaiseEvent<TutorialRewardRecievedEvent, string>(null, "Intro");

        var expected = new (string Channel, string Name, Dictionary<string, object> Values)[]
        {
            ("main", "game_selected_event", new() { ["game_type"] = "Ranked" }),
            ("main", "game_left", new() { ["game_type"] = "Single" }),
            ("main", "friend_made", new()),
            ("main", "store_item_purchased", new() { ["type"] = "Table", ["ID"] = "Table_3", ["price"] = 250f, ["coin"] = "Soft", ["games"] = 4, ["games_met"] = 4 }),
            ("main", "GamesCount", new() { ["max_game"] = 5, ["max_game_met"] = 5 }),
            ("main", "ChangeToBoard_3D", new()),
            ("main", "SesionStart", new() { ["time_since_last_sesion"] = 3600L }),
            ("main", "FirstOpen", new()),
            ("main", "reward_given", new() { ["type"] = "Chest", ["amount"] = 40 }),
            ("second", "panel_open_event", new() { ["panel_type"] = "Store" }),
            ("second", "sesion_end_post_video", new()),
            ("second", "tutorial_start_event", new() { ["game_type"] = "Intro" }),
            ("second", "tutorial_next_step_event", new() { ["tutorial_type"] = "Intro", ["step"] = "007", ["completed"] = false }),
            ("second", "tutorial_next_step_event", new() { ["tutorial_type"] = "Intro", ["step"] = "012", ["completed"] = true }),
            ("second", "tutorial_reward_event", new() { ["tutorial_reward_type"] = "Intro" }),
        };
        Assert.Equal(expected.Select(e => (e.Channel, e.Name)), sink.Pushes.Select(p => (p.Channel, p.Name)));
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i].Values, sink.Pushes[i].Values);
        Assert.Equal(new[] { ("AIElo", (object)850) }, sink.Properties);
        Assert.True(Synced.changedTo3D);
        Assert.Equal(5, Synced.maxGames);
    }

    [Fact]
    public void Without_an_analytics_sink_the_events_are_built_and_dropped()
    {
        wrapper = new Node("wrapper").AddComponent<AnalyticsWrapper>();
        PlayAIGame(1, true);
        Raise<On3DModeChange>();
        Host.Loop.SetPaused(true);
        Assert.Equal(1, wrapper.data.games);
        Assert.True(Synced.changedTo3D);
        Assert.DoesNotContain(Log.Errors, e => !e.Message.StartsWith("GameMode"));
    }
}
