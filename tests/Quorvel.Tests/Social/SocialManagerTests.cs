/*
 * Checks the life of the SocialManager holder and the way it connects, ticks and shuts down its
 * store, connection, analytics and ads services. Tests either replace the static factories and
 * call Connect or ConnectServices, or assign fakes straight to the holder's current fields. Time
 * moves only when the host is stepped, which is what drives retries, coroutines and ticks. Results
 * are read from the fakes' records, the log, raised events and the scheduled notifications.
 */
using QK_events;
using QK_Social;
using QK_Social.Notifications;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Tests.Social;

public sealed class SocialManagerTests : SocialTest
{
    [Fact]
    public void The_holder_is_made_once_survives_scene_loads_and_is_made_fresh_after_destruction()
    {
        Host.Loop.Scenes.Register("Other", _ => new Node("thing"));
        var first = Holder;
        Assert.Equal("[SocialManager]", first.Node.Name);
        // Living in the persistent scene is what lets the holder outlast LoadScene below.
        Assert.Same(Host.Loop.Scenes.Persistent, first.Node.Scene);
        Host.Loop.Scenes.LoadScene("Other");
        Host.Step();
        Assert.Same(first, Holder);

        // Puts values into the first holder that a fresh one must not show: a store, a frame
        // number, a per-game frame entry and a queued invitation.
        first.StandaloneStore();
        first.trama = 4;
        first.lastTrama["g"] = 3;
        first.FriendGameInvQueue.Add("B");
        // The step runs before Holder is read again, so that the next read has to make a new
        // holder rather than return the old one.
        Node.Destroy(first.Node);
        Host.Step();

        var second = Holder;
        Assert.NotSame(first, second);
        Assert.Equal("[SocialManager]", second.Node.Name);
        Assert.Null(second.currentStore);
        Assert.Equal((0, 0, 0), (second.trama, second.lastTrama.Count, second.FriendGameInvQueue.Count));
        Assert.Equal(SocialManager.SocialState.None, second.ConnectionState.Value);
        Assert.Equal("@Observable<SocialState>:ConnectionState", second.ConnectionState.Name);
    }

    [Fact]
    public void With_the_offline_wiring_every_relay_answers_its_empty_value()
    {
        var h = Holder;
        // Installs the offline store only. The connection, analytics and ads stay null, and the
        // relays below must cope with that.
        h.StandaloneStore();
        Assert.IsType<DefaultStore>(h.currentStore);
        Assert.Null(h.currentMultiplayer);
        Assert.Null(h.currentAnalytics);
        Assert.Null(h.currentAds);

        Assert.Equal(0, h.GetPlayersConnected());
        Assert.False(h.IsMultiplayerConnected());
        // With no connection the move is dropped rather than kept: no lastMsg and no resend timer,
        // so it will not appear in a later match.
        h.SendMsg(new byte[] { 1, 2 });
        Assert.Null(h.lastMsg);
        Assert.False(h.IsInvoking("Resend"));
        h.SendHandShake();
        h.SendEndGame();
        h.SendCheckDisconnection();
        h.SendOpponentInfo();
        h.TestDisconnect();
        h.TestReconect();
        h.ReconnectTry();
        h.SendAnalytic(new Dictionary<string, object> { ["a"] = 1 }, "x");
        h.SendAnalyticFirebase(new Dictionary<string, object>(), "y");
        h.SetUserProperty("AIElo", 1);
        h.ShowBanner();
        h.HideBanner();
        bool searched = false;
        // Stale values from an earlier match. SearchGame must reset them even though there is no
        // connection to search with and neither callback is run.
        h.trama = 3;
        h.cancelPing = true;
        h.SearchGame(() => searched = true, _ => searched = true);
        Assert.False(searched);
        Assert.Equal((0, false), (h.trama, h.cancelPing));
        Assert.False(h.IsInvoking("ReconnectTry"));
        Assert.Empty(Log.Errors);

        int rewarded = 0, interstitial = 0;
        // With no ads service an advert counts as watched: the success callback runs at once, so a
        // reward is not blocked.
        h.ShowRewarded(() => rewarded++, _ => Assert.Fail("no failure without an ads service"));
        h.ShowInterstitial(() => interstitial++, _ => Assert.Fail("no failure without an ads service"));
        Assert.Equal((1, 1), (rewarded, interstitial));
        Assert.True(Log.Contains("Show Rewarded") && Log.Contains("Show Interstitial") && Log.Contains("Show banner"));
    }

    [Fact]
    public void Connect_with_the_offline_store_fails_at_once_and_retries_every_30_seconds()
    {
        var h = Holder;
        var failures = new List<SocialManager.SocialError>();
        h.Connect(() => Assert.Fail("the offline store never logs in"), failures.Add);

        // The failure is reported before Connect returns, without stepping the host.
        Assert.Equal(new[] { SocialManager.SocialError.StoreNotValid }, failures);
        Assert.True(h.FirstStoreConnectionDone);
        Assert.False(h.connectionStatusOnInit);
        Assert.True(Log.Contains(DefaultStore.ConnectFailure, LogLevel.Error));
        Assert.IsType<DefaultStore>(h.currentStore);

        // Counts retry failures by their log line, since the caller's onFail does not hear of
        // them; the list of failures still holds one entry at the end.
        int Retries() => Log.Errors.Count(e => e.Message == "Login On No Wifi Failed StoreNotValid");
        // The first retry comes with the first step, and the 30-second wait follows it. At 29.6
        // seconds the count is still 1, at 30.6 it is 2, and at 60.6 it is 3.
        Host.Step(0.1f);
        Assert.Equal(1, Retries());
        Host.StepSeconds(29.5f, 0.1f);
        Assert.Equal(1, Retries());
        Host.StepSeconds(1f, 0.1f);
        Assert.Equal(2, Retries());
        Host.StepSeconds(30f, 0.1f);
        Assert.Equal(3, Retries());
        Assert.Single(failures);
    }

    [Fact]
    public void A_full_chain_installs_the_services_hands_over_the_handlers_and_schedules_the_come_back_notice()
    {
        var link = new FakeLink();
        var analytics = new RecordingAnalytics();
        var store = new FakeStore("A0A0", "A0A0") { ConnectFailure = null };
        // Factories must be replaced before Connect, which makes the services through them.
        SocialManager.CreateStore = () => store;
        SocialManager.CreateHostedConnection = () => link.A;
        SocialManager.CreateHostedAnalytics = () => analytics;
        // A fixed clock makes the fire time exact: 20:00 plus three hours is 23:00 the same day.
        Clock.Set(() => new DateTime(2030, 5, 6, 20, 0, 0));

        int succeeded = 0;
        Holder.Connect(() => succeeded++, e => Assert.Fail($"failed with {e}"));
        Host.StepSeconds(1f, 0.1f);

        Assert.Equal(1, succeeded);
        Assert.True(Holder.connectionStatusOnInit && Holder.FirstStoreConnectionDone);
        Assert.Same(store, Holder.currentStore);
        Assert.Same(link.A, Holder.currentMultiplayer);
        Assert.Same(analytics, Holder.currentAnalytics);
        Assert.Equal(new[] { "Connect" }, store.Calls);

        // The handlers are the holder's: a chat text and a game message from the peer reach it.
        var heard = Listen<OnFriendGameRequestEvent, string>();
        var received = new List<byte[]>();
        void OnMessage(byte[] b) => received.Add(b);
        SocialManager.onMultiplayerMsg += OnMessage;
        try
        {
            // Sent as frame 0, the first frame the receiving side accepts.
            link.B.SendMessage(new byte[] { 7 }, 0);
            Host.StepSeconds(0.2f, 0.1f);
            Assert.Single(received);
        }
        finally
        {
            SocialManager.onMultiplayerMsg -= OnMessage;
        }

        var (channel, notification) = Notifications.Scheduled[SocialManager.ComebackNotificationId];
        Assert.Equal("Main Notif", channel);
        Assert.Equal(new NotificationChannel("Main Notif", "Default Channel", NotificationImportance.High, "Comeback Notifications"), Assert.Single(Notifications.Channels));
        Assert.Equal(new GameNotification("Your opponents miss you", "You've been out for a while, your opponents are waiting to be beated!",
            new DateTime(2030, 5, 6, 23, 0, 0), TimeSpan.FromHours(3), false, "gamelogo"), notification);
        Assert.True(Notifications.Initialized);
        Assert.True(Log.Contains("Notification 10 on \"Main Notif\" scheduled for 2030-05-06 23:00:00"));

        // Scheduling again under the same id 10 moves the notice to 12:30, three hours after the
        // new time, and leaves one entry rather than two.
        Clock.Set(() => new DateTime(2030, 5, 7, 9, 30, 0));
        Holder.ScheduleNotification();
        Assert.Equal(new DateTime(2030, 5, 7, 12, 30, 0), Notifications.Scheduled[10].Notification.FireTime);
        Assert.Single(Notifications.Scheduled);
    }

    /// <summary>
    /// A notification platform that ends in refusal and records what is done with it.
    /// RequestPermission is not recorded, so an empty list means nothing happened beyond asking.
    /// </summary>
    sealed class RefusedPermission : ILocalNotifications
    {
        sealed class Request : INotificationPermissionRequest
        {
            public int Asked;
            /// <summary>
            /// Reading the status advances it: the first two reads give Pending and the third gives
            /// Denied, so the coroutine has to poll over several frames.
            /// </summary>
            public NotificationPermission Status => ++Asked < 3 ? NotificationPermission.Pending : NotificationPermission.Denied;
        }

        public readonly List<string> Calls = new();
        public INotificationPermissionRequest RequestPermission() => new Request();
        public void Initialize() => Calls.Add("init");
        public void CancelAllNotifications() => Calls.Add("cancel");
        public void RegisterChannel(NotificationChannel channel) => Calls.Add("channel");
        public void SendNotification(GameNotification notification, string channelId, int id) => Calls.Add("send");
        public void UpdateScheduledNotification(int id, GameNotification notification, string channelId) => Calls.Add("update");
    }

    [Fact]
    public void A_refused_notification_permission_schedules_nothing()
    {
        var platform = new RefusedPermission();
        SocialManager.Notifications = platform;
        Holder.StartCoroutine(Holder.RequestPermissions());
        // Five frames leave room for both pending reads and the refusal.
        Host.StepFrames(5);
        Assert.Empty(platform.Calls);
    }

    /// <summary>
    /// The expected number combines flags: 2 for a failed connection and 4 for failed analytics, so
    /// both together give 6, and 0 stands for success.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 4)]
    [InlineData(true, true, 6)]
    public void ConnectServices_reports_once_after_both_answers_whichever_comes_first(bool connectionFails, bool analyticsFails, int expected)
    {
        foreach (bool connectionLast in new[] { false, true })
        {
            var link = new FakeLink { };
            link.A.ConnectFailure = connectionFails ? "no room service" : null;
            // A deferred connection answers only at AnswerConnect, after analytics has answered
            // inside its own Connect. Without the delay both answers come during the
            // ConnectServices call.
            link.A.DeferConnect = connectionLast;
            var analytics = new RecordingAnalytics { ConnectFailure = analyticsFails ? "no sink" : null };
            SocialManager.CreateHostedConnection = () => link.A;
            SocialManager.CreateHostedAnalytics = () => analytics;

            var reports = new List<SocialManager.SocialError>();
            Holder.ConnectServices(() => reports.Add(SocialManager.SocialError.None), reports.Add);
            if (connectionLast)
            {
                // Analytics has already answered here, even where it failed, so a report at this
                // point would have come before both results were known.
                Assert.Empty(reports);
                link.A.AnswerConnect();
            }
            // Comparing the whole list also catches a second report. Success is recorded as None
            // so that both callbacks share it.
            Assert.Equal(new[] { (SocialManager.SocialError)expected }, reports);
        }
        Assert.Equal(connectionFails, Log.Contains("no room service", LogLevel.Error));
        Assert.Equal(analyticsFails, Log.Contains("no sink", LogLevel.Error));
    }

    [Fact]
    public void Without_hosted_services_in_the_build_ConnectServices_reports_both_failed()
    {
        // The factories set by SocialTest return null for both services, which counts as a failure
        // of each, and the two flags arrive in one report.
        var reports = new List<SocialManager.SocialError>();
        Holder.ConnectServices(() => Assert.Fail("nothing to connect"), reports.Add);
        Assert.Equal(new[] { SocialManager.SocialError.MultiplayerNotValid | SocialManager.SocialError.AnalyticsNotValid }, reports);
        Assert.True(Log.Contains(SocialManager.NoHostedConnection, LogLevel.Error));
    }

    [Fact]
    public void A_retry_that_succeeds_leaves_the_loop_asks_to_reload_and_reloads_the_first_scene_on_confirm()
    {
        var link = new FakeLink();
        int storesMade = 0;
        // The counter is compared before it is raised, so stores 0 and 1 fail and store 2
        // connects. These are the first attempt, the immediate retry, and the retry 30 seconds
        // later.
        SocialManager.CreateStore = () => new FakeStore("A0A0", "A0A0") { ConnectFailure = storesMade++ < 2 ? "offline" : null };
        SocialManager.CreateHostedConnection = () => link.A;
        SocialManager.CreateHostedAnalytics = () => new RecordingAnalytics();
        int loads = 0;
        Host.Loop.Scenes.Register(GameScenes.FirstScene, _ => loads++);
        var popUps = Listen<ShowPopUpOK, string>();
        var translate = GameGlobal.Instance.translate;

        Holder.Connect(null, null);
        // Just past the 30-second wait, so that the third store is reached.
        Host.StepSeconds(31f, 0.1f);

        Assert.Equal(3, storesMade);
        Assert.True(Holder.connectionStatusOnInit);
        Assert.True(Log.Contains("I exit reconnect loop", LogLevel.Error));
        Assert.Equal(new[] { translate.Localize(TranslationKeys.PopUp_Offline_Reconnect) }, popUps.Values);
        // Makes sure the comparison above is with translated text. A missing translation that gave
        // back the key would otherwise pass.
        Assert.NotEqual(TranslationKeys.PopUp_Offline_Reconnect, popUps.Values[0]);
        Assert.Contains("TestDisconnect", link.A.Calls);

        // A loop still running would make a fourth store in this time.
        Host.StepSeconds(31f, 0.1f);
        Assert.Equal(3, storesMade);

        // The event is raised twice to show that one confirmation uses up the request: the first
        // scene is loaded once.
        GameEventUtils.RaiseEvent<PopUpConfirmEvent>(null);
        GameEventUtils.RaiseEvent<PopUpConfirmEvent>(null);
        Host.Step();
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Each_frame_every_service_is_ticked_and_a_failing_tick_is_logged_once_without_stopping_the_others()
    {
        var link = new FakeLink();
        var store = new FakeStore { ThrowOnTick = true };
        var analytics = new RecordingAnalytics();
        Holder.currentStore = store;
        Holder.currentMultiplayer = link.A;
        Holder.currentAnalytics = analytics;
        // Nothing but ticking delivers this packet, so its arrival at A shows that the connection
        // was ticked although the store before it threw.
        link.B.SendMessage(new byte[] { 1 }, 0);

        Host.StepFrames(5);

        // FakeStore counts a tick before throwing, so five shows that it is still called after
        // failing, while the five equal exceptions leave a single log entry.
        Assert.Equal((5, 5), (store.Ticks, analytics.Ticks));
        Assert.Single(link.A.Delivered);
        var error = Assert.Single(Log.Errors);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Contains("at ", error.Message);
    }

    [Fact]
    public void Destroying_the_holder_disconnects_analytics_then_connection_then_store()
    {
        var journal = new List<string>();
        var link = new FakeLink();
        // The three fakes write to one shared list, which turns the order of their Disconnect
        // calls into something that can be compared.
        link.A.Journal = journal;
        Holder.currentStore = new FakeStore { Journal = journal };
        Holder.currentMultiplayer = link.A;
        Holder.currentAnalytics = new RecordingAnalytics { Journal = journal };
        Node.Destroy(Holder.Node);
        Host.Step();
        Assert.Equal(new[] { "analytics", "connection", "store" }, journal);
    }

    static Player P(string id) => new() { playerID = id };

    [Fact]
    public void IsFriend_looks_at_friends_and_both_kinds_of_requests_and_is_false_with_a_logged_error_when_a_list_is_missing()
    {
        Holder.StandaloneStore();
        // The offline store has no friend lists, which gives false and a logged error rather than
        // an exception.
        Assert.False(Holder.IsFriend("B0B0"));
        Assert.True(Log.Contains("IsFriend", LogLevel.Error));

        var store = new FakeStore();
        Holder.currentStore = store;
        store.SetFriends(new List<Player> { P("F1") }, new List<Player> { P("P1") }, new List<Player> { P("R1") });
        Assert.True(Holder.IsFriend("F1") && Holder.IsFriend("P1") && Holder.IsFriend("R1"));
        // Ids are compared whole: neither a prefix of F1 nor a longer id that starts with it
        // matches.
        Assert.False(Holder.IsFriend("F"));
        Assert.False(Holder.IsFriend("F11"));

        // The error logged by the first check would otherwise satisfy the last assertion.
        Log.Clear();
        // F1 is in the friends list, but the missing pending list still makes the answer false. An
        // empty list, as for the requests, is not a missing one.
        store.SetFriends(new List<Player> { P("F1") }, null, new List<Player>());
        Assert.False(Holder.IsFriend("F1"));
        Assert.True(Log.Contains("IsFriend", LogLevel.Error));
    }

    /// <summary>
    /// Records calls and runs no callbacks, so a rewarded advert passed on to it would leave the
    /// caller's counter at 0.
    /// </summary>
    sealed class FakeAds : IAds
    {
        public readonly List<string> Calls = new();
        public IAds.References AdsData => default;
        public void Connect(Action? onSuccess, Action<string>? onFail) { }
        public void AcceptData() { }
        public void ShowBanner() => Calls.Add("show");
        public void HideBanner() => Calls.Add("hide");
        public void ShowInterstitial(Action? onSuccess, Action<string>? onFail) => Calls.Add("interstitial");
        public void ShowRewarded(Action? onSuccess, Action<string>? onFail) => Calls.Add("rewarded");
        public void OnPause(bool paused) { }
    }

    [Fact]
    public void The_banner_relays_reach_an_installed_ads_service_and_adverts_never_consult_it()
    {
        var ads = new FakeAds();
        Holder.currentAds = ads;
        // Adding the component hides the banner without a step, hence "hide" before "show" in the
        // recorded calls.
        new Node("banner hider").AddComponent<HideBanner>();
        Holder.ShowBanner();
        int rewarded = 0;
        // The reward arrives although an ads service is installed, and "rewarded" and
        // "interstitial" are missing from its calls.
        Holder.ShowRewarded(() => rewarded++, null);
        Holder.ShowInterstitial(null, null);
        Assert.Equal(new[] { "hide", "show" }, ads.Calls);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void The_state_label_shows_the_localised_connection_state_and_follows_it()
    {
        var translate = GameGlobal.Instance.translate;
        // The translations need a few frames to load; before that, the localised texts compared
        // below could not be relied on.
        Host.StepFrames(3);
        Assert.True(translate.isInit);

        var label = Quorvel.Engine.UI.UIFactory.Label("state", Quorvel.Engine.UI.UIFactory.Canvas().Node, "");
        var node = label.Node;
        node.AddComponent<StateView>();
        // The key is built from the state's number: None gives SocialState_0 and Connected gives
        // SocialState_4.
        Assert.Equal(translate.Localize("SocialState_0"), label.text);
        Assert.NotEqual("SocialState_0", label.text);

        Holder.ConnectionState.Value = SocialManager.SocialState.Connected;
        Assert.Equal(translate.Localize("SocialState_4"), label.text);
        // A number without a translated text clears the label instead of showing the raw key.
        Holder.ConnectionState.Value = (SocialManager.SocialState)7;
        Assert.Equal("", label.text);

        Node.Destroy(node);
        Host.Step();
        // The destroyed view must no longer follow the state. Had it stayed subscribed, the label
        // would change from empty to the Authenticating text.
        Holder.ConnectionState.Value = SocialManager.SocialState.Authenticating;
        Assert.Equal("", label.text);
    }
}
