/*
 * Listens to the game's events and turns them into analytics calls on SocialManager, keeping
 * per-session counters on the way. Awake loads the stored milestone, makes fresh counters and only
 * then subscribes, so a handler finds both ready. A handler raises counters in data, sends a named
 * event, or does both; the counters themselves go out only when a pause triggers ReportSession,
 * and the resume replaces them. Three kinds of state are involved: data lasts for one app session,
 * the games milestone lives in Preferences, and the synced progress holds the lifetime game count
 * and the 3D flag.
 */
using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace QK_Analytics;

/// <summary>
/// Turns what happens in the game into named analytics events, with counters for the current app session,
/// and pushes them through the service holder (which drops them while no analytics sink is installed).
/// The session's counters are reported when the application is paused and start again when it resumes.
/// </summary>
public class AnalyticsWrapper : Component
{
    public const string ObjectName = "[Analytics]";
    /// <summary>
    /// Preferences key of the highest milestone reached; under another key the stored value would
    /// not be found and milestones already sent would be sent again.
    /// </summary>
    public const string GamesBySesionKey = "GamesBySesion";

    /// <summary>
    /// The member itself, not its number, is put into the "AddShown" parameters.
    /// </summary>
    public enum AddType
    {
        Rewarded = 0,
        Interstitial = 1,
    }

    /// <summary>The counters of one app session.</summary>
    public class AnalyticsData
    {
        /// <summary>
        /// Its games counter and the one below rise together in GameStarted and are reset together;
        /// this one feeds the report, the other is compared with the milestones.
        /// </summary>
        public Sesion sesion = new();
        /// <summary>Games started in this app session (for the milestones).</summary>
        public int games;

        public class Sesion
        {
            /// <summary>Engine time in seconds when the counters were made.</summary>
            public float time;
            /// <summary>
            /// purchases is the total for the PurchaseEvent; the four counters by kind can add up
            /// to less, since Purchase counts kinds it does not list only in the total.
            /// </summary>
            public int coins, coinsSpent, purchases, tablePurchases, ballPurchases, avatarPurchases, framesPurchases, doubleReward;
            /// <summary>
            /// Each started game raises games and exactly one of the other five, so those five add
            /// up to games.
            /// </summary>
            public int games, iaGames, vsGames, rankedGames, friendGames, challengeGames;
            /// <summary>
            /// Split like the games: one win raises wins and exactly one of the counters after it,
            /// chosen in GameEnded.
            /// </summary>
            public int wins, iaWins, vsWins, rankedWins, friendWins, challengeWins;
            public int loses, iaLoses, vsLoses, rankedLoses, friendsLoses, challengesLoses;
            /// <summary>
            /// videos, rewardedVideos and interstitialVideos are raised by separate events, so no
            /// one of them is derived from the others.
            /// </summary>
            public int videos, rewardedVideos, playIARewarded, playVSRewarded, playRankedRewarded, playChallengeRewarded, wheelRewarded, interstitialVideos;
        }
    }

    /// <summary>
    /// PrepareData swaps in a whole new object, so read the counters through this field on each
    /// event instead of keeping a reference to an old one.
    /// </summary>
    public AnalyticsData data = new();
    /// <summary>The games-per-session milestones, in order.</summary>
    public int[] gamesTriggers = { 1, 3, 5, 10, 20 };
    /// <summary>The highest milestone reached in any app session so far.</summary>
    public int lastGameValue;

    /// <summary>
    /// These properties look up the global object on each use, so handlers see its current state;
    /// Awake does not touch them.
    /// </summary>
    static GlobalVariables Global => GameGlobal.Instance.global;
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;
    /// <summary>
    /// Creates the synced data when it is missing and stores it in the progress, so that what
    /// ChangeTo3D and GamesCount write is kept there and not lost on a temporary object.
    /// </summary>
    static DTOGameProgress.SyncSaveData Synced => Progress.syncData ??= new DTOGameProgress.SyncSaveData();

    protected override void Awake()
    {
        Node.Name = ObjectName;
        // Keeps the object, its counters and its subscriptions across scene loads; StartupServices
        // looks for an existing wrapper before it makes another.
        Node.DontDestroyOnLoad(Node);
        // Read before the events are registered, so the first started game is compared with the
        // stored milestone. Without a stored value it is 0, and every positive milestone is still
        // open.
        lastGameValue = Preferences.GetInt(GamesBySesionKey, 0);
        PrepareData();
        RegisterEvents();
    }

    protected override void OnDestroy() => UnregisterEvents();

    protected override void OnApplicationPause(bool paused)
    {
        // The report is sent on pause, while the counters still describe the session that is
        // ending. They are replaced on resume, which also restarts the session clock.
        if (paused) ReportSession();
        else PrepareData();
    }

    /// <summary>Fresh counters for a new app session.</summary>
    public void PrepareData()
    {
        // Setting games back to 0 makes the milestones count from the first game of the new
        // session; lastGameValue is left alone, so those already reached stay silent.
        data = new AnalyticsData { sesion = new AnalyticsData.Sesion { time = Time.time }, games = 0 };
    }

    /// <summary>
    /// SocialManager takes the parameters first and the name second, the reverse of the order here.
    /// </summary>
    public void SendAnalytic(string name, Dictionary<string, object> parameters) => SocialManager.Instance.SendAnalytic(parameters, name);

    public void SendAnalyticFirebase(string name, Dictionary<string, object> parameters) => SocialManager.Instance.SendAnalyticFirebase(parameters, name);

    /// <summary>
    /// The type arguments are the event followed by its payload types, which have to match the
    /// handler's parameters in order. A listener added here needs its counterpart in
    /// UnregisterEvents.
    /// </summary>
    public void RegisterEvents()
    {
        this.RegisterListener<GameStartedEvent>(GameStarted);
        this.RegisterListener<GameEndEvent, bool, long>(GameEnded);
        this.RegisterListener<GameLeftEvent>(GameLeft);
        this.RegisterListener<GameSelectedEvent, string>(GameSelected);
        this.RegisterListener<FriendMadeEvent>(FriendMade);
        this.RegisterListener<ItemPurchasedEvent, string, string, float, string>(ItemPurchased);
        this.RegisterListener<PurchaseEvent, int>(Purchase);
        this.RegisterListener<CoinsEarnedEvent, int>(CoinsEarned);
        this.RegisterListener<CoinsSpentEvent, int>(CoinsSpent);
        this.RegisterListener<VideoShowedEvent>(VideoShowed);
        this.RegisterListener<DoubleRewardVideoEvent>(DoubleRewardVideo);
        this.RegisterListener<RewardedVideoEvent, int>(RewardedVideo);
        this.RegisterListener<InterstitialVideoEvent>(InterstitialVideo);
        this.RegisterListener<OpenPanelEvent, string>(OpenPanel);
        this.RegisterListener<On3DModeChange>(ChangeTo3D);
        this.RegisterListener<SessionStartEvent, long>(SessionStart);
        this.RegisterListener<FirstOpenEvent>(FirstOpen);
        this.RegisterListener<GamesCountEvent>(GamesCount);
        this.RegisterListener<RewardGivenEvent, string, int>(RewardGiven);
        this.RegisterListener<GameCloseOnAddEvent>(GameCloseOnAdd);
        this.RegisterListener<UserAIEloEvent, int>(UserAIElo);
        this.RegisterListener<TutorialStartEvent, string>(TutorialStart);
        this.RegisterListener<NextStepTutorialEvent, string, int>(NextStepTutorial);
        this.RegisterListener<TutorialEndEvent, string, bool, int>(TutorialEnd);
        this.RegisterListener<TutorialRewardRecievedEvent, string>(TutorialRewardRecieved);
    }

    /// <summary>
    /// Mirrors RegisterEvents line for line with the same event types and handlers; OnDestroy calls
    /// it so that a destroyed wrapper does not go on receiving events.
    /// </summary>
    public void UnregisterEvents()
    {
        this.UnregisterListener<GameStartedEvent>(GameStarted);
        this.UnregisterListener<GameEndEvent, bool, long>(GameEnded);
        this.UnregisterListener<GameLeftEvent>(GameLeft);
        this.UnregisterListener<GameSelectedEvent, string>(GameSelected);
        this.UnregisterListener<FriendMadeEvent>(FriendMade);
        this.UnregisterListener<ItemPurchasedEvent, string, string, float, string>(ItemPurchased);
        this.UnregisterListener<PurchaseEvent, int>(Purchase);
        this.UnregisterListener<CoinsEarnedEvent, int>(CoinsEarned);
        this.UnregisterListener<CoinsSpentEvent, int>(CoinsSpent);
        this.UnregisterListener<VideoShowedEvent>(VideoShowed);
        this.UnregisterListener<DoubleRewardVideoEvent>(DoubleRewardVideo);
        this.UnregisterListener<RewardedVideoEvent, int>(RewardedVideo);
        this.UnregisterListener<InterstitialVideoEvent>(InterstitialVideo);
        this.UnregisterListener<OpenPanelEvent, string>(OpenPanel);
        this.UnregisterListener<On3DModeChange>(ChangeTo3D);
        this.UnregisterListener<SessionStartEvent, long>(SessionStart);
        this.UnregisterListener<FirstOpenEvent>(FirstOpen);
        this.UnregisterListener<GamesCountEvent>(GamesCount);
        this.UnregisterListener<RewardGivenEvent, string, int>(RewardGiven);
        this.UnregisterListener<GameCloseOnAddEvent>(GameCloseOnAdd);
        this.UnregisterListener<UserAIEloEvent, int>(UserAIElo);
        this.UnregisterListener<TutorialStartEvent, string>(TutorialStart);
        this.UnregisterListener<NextStepTutorialEvent, string, int>(NextStepTutorial);
        this.UnregisterListener<TutorialEndEvent, string, bool, int>(TutorialEnd);
        this.UnregisterListener<TutorialRewardRecievedEvent, string>(TutorialRewardRecieved);
    }

    // Derived values -----------------------------------------------------------------------------------------

    /// <summary>The computer level, with the challenge level 3 written as -1.</summary>
    static int AILevel() => Global.aiDifficulty == 3 ? -1 : Global.aiDifficulty;

    /// <summary>"Ranked", "Multi", or "Single_" and the computer level.</summary>
    static string GameKind()
    {
        var g = Global;
        // Ranked is tested before online, so a match with both flags set is "Ranked". With
        // neither, level 2 gives "Single_2" and the challenge level 3 gives "Single_-1".
        if (g.isRanked) return "Ranked";
        if (g.isOnline) return "Multi";
        return "Single_" + AILevel().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pads with zeros to at least three digits: 7 becomes "007", while 1234 stays "1234". The
    /// invariant culture keeps the text the same on every device.
    /// </summary>
    static string ThreeDigits(int value) => value.ToString("000", CultureInfo.InvariantCulture);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Match events -------------------------------------------------------------------------------------------

    public void GameStarted()
    {
        // Counted before the early returns below, so challenges and friend matches also count
        // toward the session total and the milestones.
        data.games++;
        data.sesion.games++;
        var s = Synced;
        // Sent for every started game, whatever its kind. Only the table number is padded: theme 4
        // gives "Table_004" but "Ball_4".
        SendAnalytic("ThemesUsed", new Dictionary<string, object>
        {
            ["table_theme"] = "Table_" + ThreeDigits(s.tableTheme),
            ["ball_theme"] = "Ball_" + Text(s.marbleTheme),
            ["avatar_theme"] = "Avatar_" + Text(s.avatarTheme),
            ["frame_theme"] = "Frame_" + Text(s.frameTheme),
        });

        foreach (var t in gamesTriggers)
        {
            // A milestone is sent when the session's count equals it and exceeds the best stored
            // one. With 3 stored, games 1 and 3 of a new session send nothing, and game 5 sends
            // "GameBySesion_5" and stores 5.
            if (data.games != t || data.games <= lastGameValue) continue;
            SendAnalytic("GameBySesion_" + Text(t), new Dictionary<string, object>());
            Preferences.SetInt(GamesBySesionKey, data.games);
            lastGameValue = data.games;
            // Saved at once, so the milestone is not left waiting for a later save.
            Preferences.Save();
            break;
        }

        var g = Global;
        // The challenge test comes first: a puzzle game is counted as a challenge whatever the
        // other flags say, and it sends its own event in place of "game_start_event".
        if (g.puzzleType == 1)
        {
            data.sesion.challengeGames++;
            SendAnalytic("challenge_started", new Dictionary<string, object> { ["puzzle_ID"] = g.puzzleIndex });
            return;
        }
        // Friend matches return here too, before the online test, so they are not counted as
        // versus games.
        if (g.isFriend)
        {
            data.sesion.friendGames++;
            SendAnalytic("friend_match", new Dictionary<string, object>());
            return;
        }
        // Tutorials replace the game mode with a negative number, and the tutorial game wins when
        // both flags are set: -2 for it, -1 for isTutorial alone, otherwise gameMode.
        int mode = g.isTutorialGame ? -2 : g.isTutorial ? -1 : g.gameMode;
        if (g.isRanked) data.sesion.rankedGames++;
        else if (g.isOnline) data.sesion.vsGames++;
        else data.sesion.iaGames++;
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "GameMode: {0} ", mode));
        SendAnalytic("game_start_event", new Dictionary<string, object>
        {
            ["game_type"] = GameKind(),
            ["game_mode"] = mode,
            ["map_used"] = g.puzzleIndex,
            ["ai_difficulty"] = AILevel(),
        });
    }

    public void GameEnded(bool winner, long time)
    {
        var s = data.sesion;
        // The totals are raised before the kind is known, so challenges are included although they
        // leave the method early.
        if (winner) s.wins++;
        else s.loses++;
        var g = Global;
        // The kinds are tested in the same order as in GameStarted (challenge, friend, ranked,
        // online, computer), which keeps a match's result in the same group as its start. Keep the
        // two in step.
        if (g.puzzleType == 1)
        {
            if (winner) s.challengeWins++;
            else s.challengesLoses++;
            SendAnalytic("challenge_ended", new Dictionary<string, object> { ["puzzle_ID"] = g.puzzleIndex, ["completed"] = winner });
            return;
        }
        if (g.isFriend)
        {
            if (winner) s.friendWins++;
            else s.friendsLoses++;
        }
        else if (g.isRanked)
        {
            if (winner) s.rankedWins++;
            else s.rankedLoses++;
        }
        else if (g.isOnline)
        {
            if (winner) s.vsWins++;
            else s.vsLoses++;
        }
        else
        {
            if (winner) s.iaWins++;
            else s.iaLoses++;
        }
        // Unlike at the start, friend matches also reach this event; they are named "Friend" here
        // because GameKind has no case for them. Missing save data is replaced by a default object
        // for reading is3D only and is not stored in the progress.
        SendAnalytic("game_end_event", new Dictionary<string, object>
        {
            ["game_type"] = g.isFriend ? "Friend" : GameKind(),
            ["game_mode"] = g.gameMode,
            ["map_used"] = g.puzzleIndex,
            ["result"] = winner,
            ["time"] = time,
            ["in3D"] = (Progress.data ?? new DTOGameProgress.SaveData()).is3D,
            ["ai_difficulty"] = AILevel(),
        });
    }

    public void GameLeft()
    {
        var g = Global;
        // Leaving a challenge or a friend match sends nothing.
        if (g.puzzleType == 1 || g.isFriend) return;
        // The kind is written without the computer level, so a single game is plain "Single" here
        // and not "Single_2" as GameKind would give.
        var kind = g.isRanked ? "Ranked" : g.isOnline ? "Multi" : "Single";
        SendAnalytic("game_left", new Dictionary<string, object> { ["game_type"] = kind });
    }

    public void GameSelected(string type) => SendAnalytic("game_selected_event", new Dictionary<string, object> { ["game_type"] = type });

    public void FriendMade() => SendAnalytic("friend_made", new Dictionary<string, object>());

    // Store, coins and videos --------------------------------------------------------------------------------

    public void ItemPurchased(string type, string id, float price, string coin)
    {
        // The lifetime number of games kept by GamesCount, not the session's; both "games" and
        // "games_met" carry it as a number.
        int games = Synced.maxGames;
        SendAnalytic("store_item_purchased", new Dictionary<string, object>
        {
            ["type"] = type,
            ["ID"] = id,
            ["price"] = price,
            ["coin"] = coin,
            ["games"] = games,
            ["games_met"] = games,
        });
    }

    public void Purchase(int kind)
    {
        var s = data.sesion;
        s.purchases++;
        // A kind without a case, such as 2 or 3, raises only the total. Nothing is sent here; the
        // counts go out with the session report.
        switch (kind)
        {
            case 0: s.ballPurchases++; break;
            case 1: s.tablePurchases++; break;
            case 4: s.avatarPurchases++; break;
            case 5: s.framesPurchases++; break;
        }
    }

    public void CoinsEarned(int amount) => data.sesion.coins += amount;

    public void CoinsSpent(int amount) => data.sesion.coinsSpent += amount;

    /// <summary>
    /// Counts only its own event; the rewarded and interstitial handlers do not raise this counter.
    /// </summary>
    public void VideoShowed() => data.sesion.videos++;

    public void DoubleRewardVideo() => data.sesion.doubleReward++;

    public void RewardedVideo(int kind)
    {
        var s = data.sesion;
        s.rewardedVideos++;
        // Chooses the counter for what the video was watched for; a kind outside 0 to 4 still
        // counts as a rewarded video and still sends "AddShown".
        switch (kind)
        {
            case 0: s.playIARewarded++; break;
            case 1: s.playVSRewarded++; break;
            case 2: s.playRankedRewarded++; break;
            case 3: s.playChallengeRewarded++; break;
            case 4: s.wheelRewarded++; break;
        }
        SendAnalytic("AddShown", new Dictionary<string, object> { ["AddType"] = AddType.Rewarded });
    }

    public void InterstitialVideo()
    {
        data.sesion.interstitialVideos++;
        SendAnalytic("AddShown", new Dictionary<string, object> { ["AddType"] = AddType.Interstitial });
    }

    public void GameCloseOnAdd() => SendAnalyticFirebase("sesion_end_post_video", new Dictionary<string, object>());

    // App, panels and settings -------------------------------------------------------------------------------

    public void OpenPanel(string panel) => SendAnalyticFirebase("panel_open_event", new Dictionary<string, object> { ["panel_type"] = panel });

    public void ChangeTo3D()
    {
        var s = Synced;
        // The flag lives in the synced progress and not in the session counters, so the event is
        // sent once for as long as that progress keeps it, also across resumes.
        if (s.changedTo3D) return;
        SendAnalytic("ChangeToBoard_3D", new Dictionary<string, object>());
        s.changedTo3D = true;
    }

    public void SessionStart(long seconds) =>
        SendAnalytic("SesionStart", new Dictionary<string, object> { ["time_since_last_sesion"] = seconds });

    public void FirstOpen() => SendAnalytic("FirstOpen", new Dictionary<string, object>());

    public void GamesCount()
    {
        var s = Synced;
        // Raised before sending, so the event includes the current game: from 9 it sends 10. This
        // count is separate from data.games, which GameStarted raises and a resume resets.
        s.maxGames++;
        SendAnalytic("GamesCount", new Dictionary<string, object> { ["max_game"] = s.maxGames, ["max_game_met"] = s.maxGames });
    }

    public void RewardGiven(string type, int amount) =>
        SendAnalytic("reward_given", new Dictionary<string, object> { ["type"] = type, ["amount"] = amount });

    /// <summary>
    /// Sets a property of the user instead of sending an event.
    /// </summary>
    public void UserAIElo(int rating) => SocialManager.Instance.SetUserProperty("AIElo", rating);

    // Tutorial -----------------------------------------------------------------------------------------------

    public void TutorialStart(string type) => SendAnalyticFirebase("tutorial_start_event", new Dictionary<string, object> { ["game_type"] = type });

    /// <summary>
    /// The step is sent as padded text, so step 2 is "002"; completed is always false for a step.
    /// </summary>
    public void NextStepTutorial(string type, int step) =>
        SendAnalyticFirebase("tutorial_next_step_event", new Dictionary<string, object>
        {
            ["tutorial_type"] = type,
            ["step"] = ThreeDigits(step),
            ["completed"] = false,
        });

    /// <summary>
    /// Uses the same event name and keys as a step, but completed is the caller's value.
    /// </summary>
    public void TutorialEnd(string type, bool completed, int step) =>
        SendAnalyticFirebase("tutorial_next_step_event", new Dictionary<string, object>
        {
            ["tutorial_type"] = type,
            ["step"] = ThreeDigits(step),
            ["completed"] = completed,
        });

    public void TutorialRewardRecieved(string type) =>
        SendAnalyticFirebase("tutorial_reward_event", new Dictionary<string, object> { ["tutorial_reward_type"] = type });

    // The session report -------------------------------------------------------------------------------------

    /// <summary>Pushes the session's counters in four events; the counters are kept.</summary>
    void ReportSession()
    {
        // The counters are only read here, so the four events describe the same state; PrepareData
        // clears them on the next resume.
        var s = data.sesion;
        SendAnalytic("sesion_event", Report(
            ("coins_earned", s.coins), ("coins_spent", s.coinsSpent), ("purchases", s.purchases), ("games", s.games),
            ("wins", s.wins), ("loses", s.loses), ("videos_showed", s.videos), ("double_reward", s.doubleReward), ("videos", s.videos)));
        SendAnalytic("sesion_event_games", Report(
            ("games", s.games), ("ia_games", s.iaGames), ("vs_games", s.vsGames), ("ranked_games", s.rankedGames),
            ("friend_games", s.friendGames), ("challenge_games", s.challengeGames),
            ("wins", s.wins), ("ia_wins", s.iaWins), ("vs_wins", s.vsWins), ("ranked_wins", s.rankedWins),
            ("friend_wins", s.friendWins), ("challenge_wins", s.challengeWins),
            ("loses", s.loses), ("ia_loses", s.iaLoses), ("vs_loses", s.vsLoses), ("ranked_loses", s.rankedLoses),
            ("friend_loses", s.friendsLoses), ("challenge_loses", s.challengesLoses)));
        SendAnalytic("sesion_event_purchases", Report(
            ("purchases", s.purchases), ("table_purchases", s.tablePurchases), ("ball_purchases", s.ballPurchases),
            ("avatar_purchases", s.avatarPurchases), ("frames_purchases", s.framesPurchases)));
        SendAnalytic("sesion_event_videos", Report(
            ("videos", s.videos), ("rewarded_videos", s.rewardedVideos), ("play_ia_rewarded", s.playIARewarded),
            ("play_vs_rewarded", s.playVSRewarded), ("play_ranked_rewarded", s.playRankedRewarded),
            ("play_challenge_rewarded", s.playChallengeRewarded), ("wheel_rewarded", s.wheelRewarded),
            ("interstitial_videos", s.interstitialVideos)));
    }

    /// <summary>"length" in minutes, then each counter as text under its key and as a number under key + "_met".</summary>
    Dictionary<string, object> Report(params (string Key, int Value)[] counters)
    {
        // Session length from the engine clock: counters made at 30 s and reported at 210 s give
        // (210 - 30) / 60 = 3 minutes. Dividing by 60f keeps the fraction.
        var values = new Dictionary<string, object> { ["length"] = (Time.time - data.sesion.time) / 60f };
        foreach (var (key, value) in counters)
        {
            // A counter ("wins", 2) becomes "wins" = "2" and "wins_met" = 2. Keys have to differ
            // within one report, since a repeated key would overwrite the earlier value.
            values[key] = Text(value);
            values[key + "_met"] = value;
        }
        return values;
    }
}
