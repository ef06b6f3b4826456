/*
 * Drives a PlayfabStore over a fake HTTP backend and checks what it sends, stores, announces and
 * logs. Most tests start from LoggedIn, which scripts the account routes, installs the store and a
 * fake chat link in the holder, and connects. A test then scripts the routes it needs, calls the
 * store, steps the host where the answer comes later, and reads the outcome from StoreData, the
 * shared game progress, raised events or the recorded requests. The progress and global state are
 * singletons that the store changes too, so tests set them before the call under test.
 */
using Newtonsoft.Json;
using QK_events;
using QK_Social;
using QK_Social.Hosted;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace Quorvel.Tests.Social.Hosted;

public sealed class HostedStoreTests : HostedTest
{
    const string Entity = "E0E0E0E0E0E0E0E0";
    const string Session = "session-secret-0123456789";
    /// <summary>
    /// Side A becomes the holder's multiplayer in LoggedIn, so its ChatSent and Calls show what the
    /// store told the other player and which games it deleted.
    /// </summary>
    readonly FakeLink chat = new(Me, Them);

    /// <summary>
    /// Read through the singleton at each use, because a reload replaces the object. The
    /// failed-login test depends on this to compare the references before and after.
    /// </summary>
    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;

    /// <summary>
    /// The profile carries no statistics, so the elo expected after a login has to come from the
    /// title data or the saved progress. An empty name leaves the store to make one.
    /// </summary>
    static LoginResponse Answer(bool created, string name = "", Dictionary<string, string>? data = null) =>
        new(Me, Entity, created, Session, new PlayerProfile(Me, name, "", null, new Dictionary<string, int>()), data ?? new Dictionary<string, string>());

    /// <summary>
    /// Produces the JSON form of the reward table, for example
    /// [{"from":1,"to":3,"soft":500,"hard":5}] for one band. It serves both as title data and as
    /// input for BandOf.
    /// </summary>
    static string Bands(params (int From, int To, int Soft, int Hard)[] bands) =>
        JsonConvert.SerializeObject(bands.Select(b => new { from = b.From, to = b.To, soft = b.Soft, hard = b.Hard }));

    /// <summary>
    /// A titleData argument replaces the default dictionary whole, so the initial elo is then
    /// absent unless the caller adds it. Registering a route again later overrides the answer given
    /// here, which is how tests turn a success into a refusal.
    /// </summary>
    void ServeAccount(LoginResponse login, Dictionary<string, string>? titleData = null)
    {
        Http.On(HttpMethod.Post, Routes.Login, _ => login);
        Http.On(HttpMethod.Get, Routes.TitleData, _ => new TitleDataResponse(titleData ?? new Dictionary<string, string> { ["PLA_InitialElo"] = "1000" }));
        // Echoes the requested name, so the name the store ends up with can be traced back to the
        // request it sent.
        Http.On(HttpMethod.Post, Routes.DisplayName, r => new UpdateDisplayNameResponse(FakeBackend.Body<UpdateDisplayNameRequest>(r).DisplayName));
        foreach (var route in new[] { Routes.UserData, Routes.ReadOnlyData, Routes.Avatar, Routes.Statistics, Routes.FriendRequest, Routes.FriendAccept, Routes.FriendRemove })
            Http.On(HttpMethod.Post, route, _ => new OkResponse());
    }

    /// <summary>
    /// The default login is a returning player called Alba, a name that later assertions rely on. A
    /// first login needs Answer(created: true) instead.
    /// </summary>
    PlayfabStore LoggedIn(LoginResponse? login = null, Dictionary<string, string>? titleData = null)
    {
        ServeAccount(login ?? Answer(created: false, name: "Alba"), titleData);
        var store = new PlayfabStore(Backend);
        // The store and the multiplayer are put in the holder before Connect, so they are in place
        // when the login and its follow-up work run.
        Holder.currentStore = store;
        Holder.currentMultiplayer = chat.A;
        bool done = false;
        store.Connect(() => done = true, _ => { });
        // Both conditions are needed: success is reported before the synchronised data is taken,
        // so waiting for the callback alone would let a test start too early.
        Until(() => done && Global.syncDataLoaded, "no login");
        return store;
    }

    [Fact]
    public void A_first_login_makes_a_name_sends_it_fills_the_ids_and_takes_the_title_data_after_success()
    {
        var store = new PlayfabStore(Backend);
        Holder.currentStore = store;
        ServeAccount(Answer(created: true), new Dictionary<string, string> { ["PLA_InitialElo"] = "1000", ["PLA_InitialSoftMoney"] = "500" });
        var states = new List<SocialManager.SocialState>();
        Holder.ConnectionState.Observe(s => states.Add(s));
        // Starts as true so that the assertion below fails if the callback never runs, and also if
        // the data was already taken when it ran.
        bool syncedAtSuccess = true;
        store.Connect(() => syncedAtSuccess = Global.syncDataLoaded, _ => { });
        Until(() => Global.syncDataLoaded, "the synchronised data was not taken");

        Assert.False(syncedAtSuccess);
        var data = store.StoreData;
        // The friend id is the player id passed through HexToCustom, not the raw id; the title id
        // is the entity from the login response.
        Assert.Equal((Me, Entity, Global.HexToCustom(Me), true), (data.clientID, data.clientTitleID, data.friendID, data.isConnected));
        string name = Progress.data.userName;
        Assert.False(string.IsNullOrEmpty(name));
        // The made-up name must agree in three places: the saved progress, the request body and
        // the store's profile. Single also fails if the name is sent twice.
        Assert.Equal(name, FakeBackend.Body<UpdateDisplayNameRequest>(Http.To(HttpMethod.Post, Routes.DisplayName).Single()).DisplayName);
        Assert.Equal((name, Me, 1000), (store.GetUserData()!.playerName, store.GetUserData()!.playerID, store.GetUserData()!.elo));
        Assert.Equal((1000, 500), (Progress.syncData.elo, Progress.syncData.Soft));
        Assert.Equal(new[] { SocialManager.SocialState.ConnectingStore, SocialManager.SocialState.Authenticating }, states);
        Assert.Empty(data.friends!);
        Assert.Empty(data.leaderboards!);
        // The login's custom id is this installation's, kept in the preferences.
        Assert.Equal(HostedBackend.InstallId(), FakeBackend.Body<LoginRequest>(Http.Requests[0]).CustomId);
        Assert.True(Guid.TryParse(HostedBackend.InstallId(), out _));
        // Every later call carries the session; no log line does.
        Assert.All(Http.Requests.Skip(1), r => Assert.Equal(Session, r.Token));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Session, StringComparison.Ordinal));
    }

    /// <summary>
    /// Saved progress travels as a JSON string under the key "data". Its elo of 1320 must also
    /// reach the store's profile, and since the server already has a name, no display name request
    /// may be made.
    /// </summary>
    [Fact]
    public void A_returning_player_keeps_the_name_and_progress_from_the_server()
    {
        var saved = new DTOGameProgress.SyncSaveData { Soft = 777, elo = 1320 };
        var store = LoggedIn(Answer(created: false, name: "Alba", new Dictionary<string, string> { ["data"] = JsonConvert.SerializeObject(saved) }));
        Assert.Equal(("Alba", "Alba", 1320), (Progress.data.userName, store.GetUserData()!.playerName, store.GetUserData()!.elo));
        Assert.Equal(777, Progress.syncData.Soft);
        Assert.Equal(0, Http.Count(HttpMethod.Post, Routes.DisplayName));
        // A store that has not connected has no user even while another instance is logged in, so
        // the profile belongs to the instance.
        Assert.Null(new PlayfabStore(Backend).GetUserData());
    }

    /// <summary>
    /// Code 0 is this test's own marker for an unreachable server. A deleted account only sets the
    /// global flag and leaves the progress object alone. The other failures reload the progress,
    /// but only an unavailable service or a missing answer also announces that the connection is
    /// lost; an invalid request does not.
    /// </summary>
    [Theory]
    [InlineData(ErrorCodes.AccountDeleted, true, false, false)]
    [InlineData(ErrorCodes.ServiceUnavailable, false, true, true)]
    [InlineData(ErrorCodes.InvalidRequest, false, true, false)]
    [InlineData(0, false, true, true)] // no answer at all: a refused connection
    public void A_failed_login_marks_a_deleted_account_or_falls_back_on_the_local_save(int code, bool deleted, bool reloaded, bool offline)
    {
        if (code == 0) Http.Unreachable(HttpMethod.Post, Routes.Login);
        else Http.Refuse(HttpMethod.Post, Routes.Login, code);
        var wifi = Listen<ConnectionChangedEvent, bool>();
        var store = new PlayfabStore(Backend);
        Holder.currentStore = store;
        GameGlobal.Instance.gameProgress.SetData();
        // Taken after SetData and just before Connect, so a changed reference can only come from
        // the failed login.
        var before = Progress;
        var failures = new List<string>();
        // Both callbacks write to one list. Comparing it with a single empty string therefore
        // rules out a success, a missing failure and a failure reported twice.
        store.Connect(() => failures.Add("success?"), failures.Add);
        Host.StepFrames(2);

        Assert.Equal(new[] { "" }, failures);
        Assert.Equal(deleted, Global.accountDeleted);
        Assert.Equal(reloaded, !ReferenceEquals(before, Progress));
        Assert.Equal(offline, wifi.Values.Contains(false));
        Assert.False(store.StoreData.isConnected);
    }

    [Theory]
    [InlineData(ErrorCodes.NameNotAvailable, TranslationKeys.Playfab_NameTaken)]
    [InlineData(ErrorCodes.InvalidRequest, TranslationKeys.Playfab_InvalidName)]
    public void A_refused_display_name_says_why(int code, string key)
    {
        var store = LoggedIn();
        Http.Refuse(HttpMethod.Post, Routes.DisplayName, code);
        var popUp = Listen<ShowPopUpOK, string>();
        bool failed = false;
        // The name is changed locally first and the store reads it from there. After the refusal
        // the store's profile must still say Alba, since only an accepted name may reach it.
        Progress.data.userName = "Taken";
        store.ChanegUserName(null, () => failed = true);
        Host.StepFrames(2);
        Assert.True(failed);
        Assert.Equal(new[] { SocialManager.Localized(key) }, popUp.Values);
        Assert.Equal("Alba", store.GetUserData()!.playerName);
    }

    /// <summary>
    /// The text is avatar#frame. Without the separator both values become 0, so "3" does not give
    /// avatar 3. With it each part is read on its own: in "x#2" the unreadable avatar becomes 0
    /// while frame 2 survives.
    /// </summary>
    [Theory]
    [InlineData("3#7", 3, 7)]
    [InlineData("3", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("x#2", 0, 2)]
    public void The_avatar_text_reads_avatar_and_frame(string text, int avatar, int frame)
    {
        Assert.Equal((avatar, frame), PlayfabStore.ReadAvatarText(text));
        Assert.Equal("3#7", PlayfabStore.AvatarText(3, 7));
    }

    [Fact]
    public void Linking_sends_the_password_from_the_credential_store_only_and_says_why_it_was_refused()
    {
        var store = LoggedIn();
        var popUp = Listen<ShowPopUpOK, string>();
        bool failed = false;
        // Mode 1 is not a linkable mode: it fails and logs inside the call, so the assertions
        // follow without a step.
        store.LinkAccount(1, null, () => failed = true);
        Assert.True(failed);
        Assert.True(Log.Contains("Method not valid", LogLevel.Error));
        // Counted after the rejected mode, so the later check for calls + 2 covers exactly one
        // request each for modes 2 and 3.
        int calls = Http.Requests.Count;

        // The password is written only to the credential store, while the mail address goes into
        // the progress. The request must combine them with the user name.
        Credentials.Store.Write(Credentials.EmailPassword, "hunter2-secret");
        Progress.data.mail = "alba@example.org";
        Http.Refuse(HttpMethod.Post, Routes.Email, ErrorCodes.EmailAddressNotAvailable);
        store.LinkAccount(2, null, null);
        // Mode 3 posts to a different route with its own refusal, so each pop-up can be matched to
        // its cause and order.
        Http.Refuse(HttpMethod.Post, Routes.Link, ErrorCodes.LinkNotSupported);
        store.LinkAccount(3, null, null);
        Host.StepFrames(2);
        var sent = FakeBackend.Body<AddEmailLoginRequest>(Http.To(HttpMethod.Post, Routes.Email).Single());
        Assert.Equal(("alba@example.org", "hunter2-secret", "Alba"), (sent.Email, sent.Password, sent.Username));
        Assert.Equal(calls + 2, Http.Requests.Count);
        Assert.Equal(new[] { SocialManager.Localized(TranslationKeys.Playfab_EmailTaken), SocialManager.Localized(TranslationKeys.Playfab_Invalid) }, popUp.Values);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));
        // Serialises the whole progress object to prove that linking did not copy the password
        // into what gets saved.
        Assert.DoesNotContain("hunter2", JsonConvert.SerializeObject(Progress));

        // Replaces the earlier refusal, so the same call now succeeds and the register mode is
        // recorded in the progress.
        Http.On(HttpMethod.Post, Routes.Email, _ => new OkResponse());
        store.LinkAccount(2, null, null);
        Host.StepFrames(2);
        Assert.Equal((int)IStore.RegisterMode.Email, Progress.data.registerMode);
    }

    [Fact]
    public void An_upload_writes_the_progress_and_the_player_s_own_read_only_copy_then_the_avatar_text()
    {
        var store = LoggedIn();
        Progress.syncData.avatarTheme = 4;
        Progress.syncData.frameTheme = 2;
        // The uploaded friends count is taken from this list: one entry here must appear as
        // friends = 1 in the JSON, although the progress was never given that number.
        store.StoreData.friends!.Add(new Player { playerID = Them });
        store.SetUserSyncedData(true);
        Host.StepFrames(3);
        var user = FakeBackend.Body<UpdateDataRequest>(Http.To(HttpMethod.Post, Routes.UserData).Single());
        var readOnly = FakeBackend.Body<UpdateReadOnlyDataRequest>(Http.To(HttpMethod.Post, Routes.ReadOnlyData).Single());
        Assert.Equal(Me, readOnly.PlayerId);
        Assert.Equal(1, JsonConvert.DeserializeObject<DTOGameProgress.SyncSaveData>(user.Data["data"]!)!.friends);
        Assert.Equal(user.Data["data"]!.Length, readOnly.Data["data"]!.Length);
        // The avatar text is built from the two themes set above, avatar first: 4 and 2 give
        // "4#2".
        Assert.Equal("4#2", FakeBackend.Body<UpdateAvatarRequest>(Http.To(HttpMethod.Post, Routes.Avatar).Single()).AvatarUrl);
    }

    // Friends --------------------------------------------------------------------------------------------------

    static FriendInfo Friend(string id, string name, string avatar, int? ranking, params string[] tags) =>
        new(id, tags, new PlayerProfile(id, name, avatar, null, ranking is { } r ? new Dictionary<string, int> { [Statistics.Ranking] = r } : new Dictionary<string, int>()));

    /// <summary>
    /// The tag picks the list: no tag is a friend, Request and Pending go to their own lists, and
    /// an unknown tag lands in none. IsFriend also answers true for a pending player but false for
    /// the unknown tag.
    /// </summary>
    [Fact]
    public void A_reload_sorts_friends_by_tag_and_fills_their_statistics_later()
    {
        var store = LoggedIn();
        const string Asker = "C0C0C0C0C0C0C0C0", Asked = "D0D0D0D0D0D0D0D0", Odd = "F0F0F0F0F0F0F0F0";
        Http.On(HttpMethod.Get, Routes.Friends, _ => new FriendListResponse(new[]
        {
            Friend(Them, "Rival", "3#7", 1250),
            Friend(Asker, "Asker", "5", null, FriendTags.Request),
            Friend(Asked, "Asked", "", 900, FriendTags.Pending),
            Friend(Odd, "Odd", "", 900, "Other"),
        }));
        var stats = new DTOGameProgress.SyncSaveData { games = 9, victories = 4, friends = 2, highScore = 30, challenges = 5 };
        Http.On(HttpMethod.Get, Routes.Fill(Routes.PlayerReadOnlyData, ("playerId", Them)), _ => new DataResponse(new Dictionary<string, string> { ["data"] = JsonConvert.SerializeObject(stats) }));
        Http.On(HttpMethod.Get, Routes.Fill(Routes.PlayerReadOnlyData, ("playerId", Asker)), _ => new DataResponse(new Dictionary<string, string>()));
        bool loaded = false;
        // Success is reported once the lists are in place, without waiting for the statistics,
        // which need a further request per player.
        store.GetFriends(() => loaded = true, null);
        Host.StepFrames(1);
        Assert.True(loaded);

        var data = store.StoreData;
        var rival = Assert.Single(data.friends!);
        Assert.Equal((Them, "Rival", 3, 7, 1250), (rival.playerID, rival.playerName, rival.avatar, rival.frame, rival.elo));
        var asker = Assert.Single(data.friendsRequests!);
        // Avatar text "5" has no separator and reads as 0 and 0, and a missing ranking statistic
        // gives an elo of 0.
        Assert.Equal((Asker, 0, 0, 0), (asker.playerID, asker.avatar, asker.frame, asker.elo));
        Assert.Equal(Asked, Assert.Single(data.friendsPending!).playerID);
        Assert.True(Holder.IsFriend(Asked));
        Assert.False(Holder.IsFriend(Odd));

        // The player objects were picked up before this step, so the statistics must be filled
        // into those same objects, not into replacements. A player whose answer holds no "data"
        // keeps the default values.
        Host.StepFrames(1);
        Assert.Equal(new Player.Player_Data(9, 4, 2, 30, 5), rival.data);
        Assert.Equal(default, asker.data);
    }

    [Fact]
    public void Asking_accepting_and_removing_are_one_call_each_and_tell_the_other_player()
    {
        var store = LoggedIn();
        Http.On(HttpMethod.Get, Routes.Fill(Routes.PlayerProfile, ("playerId", Them)), _ => new PlayerProfile(Them, "Rival", "2#1", null, new Dictionary<string, int>()));
        // Queued as a recent opponent so the test can show that the player has left that queue
        // once the friendship is accepted.
        Progress.data.RecentOpponentsID.Enqueue(Them);
        bool asked = false;
        store.UpdateFriendState(Them, IStore.FriendshipState.Pending, () => asked = true, null);
        Host.StepFrames(2);
        Assert.True(asked);
        Assert.Equal(Them, FakeBackend.Body<FriendRequest>(Http.To(HttpMethod.Post, Routes.FriendRequest).Single()).FriendPlayerId);
        // The request answer holds no profile, so the name in the pending list has to come from
        // the profile route.
        Assert.Equal("Rival", Assert.Single(store.StoreData.friendsPending!).playerName);

        store.UpdateFriendState(Them, IStore.FriendshipState.Accepted, null, null);
        Host.StepFrames(2);
        Assert.Single(Http.To(HttpMethod.Post, Routes.FriendAccept));
        Assert.DoesNotContain(Them, Progress.data.RecentOpponentsID);

        // Declining reaches the store as an event instead of a call, and must lead to the same
        // removal request and chat message.
        this.RaiseEvent<OnFriendDeclinedEvent, string>(Them);
        Host.StepFrames(2);
        Assert.Single(Http.To(HttpMethod.Post, Routes.FriendRemove));
        Assert.Equal(new[] { PrivateChatMessage.FriendRequest, PrivateChatMessage.FriendAccepted, PrivateChatMessage.FriendCanceled }, chat.A.ChatSent.Select(c => c.Text));
        Assert.All(chat.A.ChatSent, c => Assert.Equal(Them, c.Target));

        var popUp = Listen<ShowPopUpOK, string>();
        Http.Refuse(HttpMethod.Post, Routes.FriendRequest, ErrorCodes.UsersAlreadyFriends);
        store.UpdateFriendState(Them, IStore.FriendshipState.Pending, null, null);
        Http.Refuse(HttpMethod.Post, Routes.FriendRemove, ErrorCodes.FriendNotFound);
        store.UpdateFriendState(Them, IStore.FriendshipState.Canceled, null, null);
        Host.StepFrames(2);
        Assert.Equal(new[] { SocialManager.Localized(TranslationKeys.Playfab_AlreadyFriend), SocialManager.Localized(TranslationKeys.Playfab_InvalidFriend) }, popUp.Values);
        // Still the three messages from before: a refused request shows a pop-up here and must not
        // tell the other player anything.
        Assert.Equal(3, chat.A.ChatSent.Count);
    }

    /// <summary>
    /// Here the other side ended the friendship. The game "mine" has this player as Player1 and is
    /// deleted on the server too, "theirs" is dropped only locally, and "other" stays because its
    /// opponent is someone else.
    /// </summary>
    [Fact]
    public void Being_removed_drops_the_friend_and_the_games_with_them_deleting_only_those_this_player_made()
    {
        var store = LoggedIn();
        store.StoreData.friends!.Add(new Player { playerID = Them });
        var g = Global;
        g.friendGames["mine"] = new FriendGameData { ID = "mine", Player1 = Me, Player2 = Them };
        g.friendGames["theirs"] = new FriendGameData { ID = "theirs", Player1 = Them, Player2 = Me };
        g.friendGames["other"] = new FriendGameData { ID = "other", Player1 = Me, Player2 = "C0C0C0C0C0C0C0C0" };
        // The key starts with both player ids, which is how this entry can be tied to the removed
        // friend and cleared.
        g.nonValids[$"{Me}:{Them}#1"] = "old";
        var removed = Listen<OnFriendDeclinedMeEvent, string>();

        // No step follows, so the lists, the games and the event must all be settled before this
        // call returns.
        store.UpdateFriendState(Them, IStore.FriendshipState.Remove, null, null);

        Assert.Empty(store.StoreData.friends!);
        Assert.Equal(new[] { "other" }, g.friendGames.Keys);
        Assert.Empty(g.nonValids);
        Assert.Equal(new[] { "DeleteGroup mine", "DeleteSharedGroup mine" }, chat.A.Calls.Where(c => c.StartsWith("Delete", StringComparison.Ordinal)));
        Assert.Equal(new[] { Them }, removed.Values);
    }

    // Jobs and leaderboards ------------------------------------------------------------------------------------

    [Fact]
    public void Jobs_run_at_most_every_thirty_seconds_merging_requests_and_a_download_waits_for_a_pending_upload()
    {
        // The login makes no user data upload that would disturb the counts below, so the first
        // request can run on the next frame.
        var store = LoggedIn();
        Http.On(HttpMethod.Get, Routes.UserData, _ => new DataResponse(new Dictionary<string, string>()));
        int Uploads() => Http.Count(HttpMethod.Post, Routes.UserData);

        store.SetUserSyncedData(false);
        Host.StepFrames(1);
        Assert.Equal(1, Uploads());
        store.SetUserSyncedData(false);
        Host.StepSeconds(10f);
        store.SetUserSyncedData(false);
        store.GetUserSyncedData(false);
        Host.StepSeconds(19f);
        Assert.Equal(1, Uploads());
        Assert.Equal(0, Http.Count(HttpMethod.Get, Routes.UserData));
        // About 29 seconds have passed since the first upload; this step brings it to 30.5, past
        // the limit. The requests made at 0 and 10 seconds then run as one upload, and the waiting
        // download follows.
        Host.StepSeconds(1.5f);
        Assert.Equal(2, Uploads());
        Assert.Equal(1, Http.Count(HttpMethod.Get, Routes.UserData));
        var order = Http.Paths.ToList();
        // The last upload must precede the first download, otherwise the download could bring back
        // data older than the changes still waiting to be sent.
        Assert.True(order.LastIndexOf("POST " + Routes.UserData) < order.IndexOf("GET " + Routes.UserData));

        // A forced upload ignores the thirty seconds: it goes out on the next frame although the
        // previous one has only just run.
        store.SetUserSyncedData(true);
        Host.StepFrames(1);
        Assert.Equal(3, Uploads());
    }

    /// <summary>
    /// Positions count from zero while ranks count from one, so position 41 is shown as rank 42.
    /// The avatar text reads as avatar 1 and frame 2.
    /// </summary>
    static LeaderboardEntry Entry(string id, int position, int value) => new(id, "P" + position, "1#2", null, position, value);

    void ServeBoard(string statistic, int version, IEnumerable<LeaderboardEntry> page) =>
        Http.On(HttpMethod.Get, Routes.Fill(Routes.Leaderboard, ("statistic", statistic)), _ => new LeaderboardResponse(statistic, version, page.ToList()));

    /// <summary>
    /// Takes a function rather than a fixed response, and is registered for the local player only.
    /// </summary>
    void ServeAround(string statistic, Func<BackendRequest, LeaderboardResponse> answer) =>
        Http.On(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", statistic), ("playerId", Me)), answer);

    [Fact]
    public void A_player_outside_the_first_ten_is_appended_with_their_rank_and_one_inside_costs_no_extra_request()
    {
        var store = LoggedIn();
        var announced = new List<(List<Player> List, bool Weekly)>();
        GameEventUtils.RegisterListener<RankingsEnterEvent, List<Player>, bool>(null, (l, w) => announced.Add((l, w)));
        // Twelve entries with distinct ids, none of them the local player. The store keeps the
        // first ten and appends the own entry, which gives the 11 expected below.
        ServeBoard(Statistics.Ranking, 0, Enumerable.Range(0, 12).Select(i => Entry($"{i + 1:X}000000000000000", i, 2000 - i)));
        ServeAround(Statistics.Ranking, _ => new LeaderboardResponse(Statistics.Ranking, 0, new[] { Entry(Me, 41, 1100) }));

        store.GetLeaderboard(true);
        Host.StepFrames(4);
        var list = Assert.Single(announced).List;
        Assert.Equal(11, list.Count);
        Assert.Equal((Me, 42, 1100, 1, 2), (list[^1].playerID, list[^1].rank, list[^1].elo, list[^1].avatar, list[^1].frame));
        Assert.True(Log.Contains("Ranking loaded successfully"));

        ServeBoard(Statistics.Ranking, 0, new[] { Entry(Them, 0, 1500), Entry(Me, 1, 1400) });
        // The first reload has already asked for the own entry, so the count is kept as a baseline
        // and must not grow when the player is on the page.
        int around = Http.Count(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.Ranking), ("playerId", Me)));
        // Clears the timer so that the second reload runs within the next few frames instead of
        // waiting.
        store.timerGetLeaderboards = 0;
        store.GetLeaderboard(true);
        Host.StepFrames(4);
        Assert.Equal(2, announced[^1].List.Count);
        Assert.Equal(around, Http.Count(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.Ranking), ("playerId", Me))));
    }

    [Fact]
    public void A_failed_request_for_the_own_entry_ends_the_reload_with_its_failure()
    {
        var store = LoggedIn();
        int announced = 0;
        GameEventUtils.RegisterListener<RankingsEnterEvent, List<Player>, bool>(null, (_, _) => announced++);
        // The page lacks the local player, which forces the second request that is refused on the
        // next line.
        ServeBoard(Statistics.Ranking, 0, new[] { Entry(Them, 0, 1500) });
        Http.Refuse(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.Ranking), ("playerId", Me)), ErrorCodes.InternalError);
        // Counted before the reload so that an equal count afterwards proves its routine ended and
        // is not still waiting for an answer.
        int routines = Host.Loop.Routines.Count;
        store.GetLeaderboard(true);
        Host.StepFrames(5);
        Assert.Equal(routines, Host.Loop.Routines.Count); // the reload's routine has ended
        Assert.True(Log.Contains("Ranking load failed", LogLevel.Error));
        Assert.Equal(0, announced);
        // The page that did arrive stays in the store even though the rankings were not announced.
        Assert.Single(store.StoreData.leaderboards!);
    }

    [Fact]
    public void The_rating_upload_carries_the_weekly_score_too()
    {
        var store = LoggedIn();
        // The rating upload takes its weekly value, 45, from the progress. The weekly upload sends
        // its own argument, 60, and nothing else.
        Progress.syncData.weeklyElo = 45;
        store.SetLeaderboard(1215);
        store.SetWeeklyLeaderboard(60);
        Host.StepFrames(2);
        var uploads = Http.To(HttpMethod.Post, Routes.Statistics).Select(FakeBackend.Body<UpdateStatisticsRequest>).ToList();
        Assert.Equal(new[] { new StatisticUpdate(Statistics.Ranking, 1215), new StatisticUpdate(Statistics.WeeklyRanking, 45) }, uploads[0].Statistics);
        Assert.Equal(new[] { new StatisticUpdate(Statistics.WeeklyRanking, 60) }, uploads[1].Statistics);
        Assert.Equal(1215, store.GetUserData()!.elo);
        Assert.True(Log.Contains("score uploaded"));
    }

    /// <summary>
    /// Both ends of a band are included: rank 3 still belongs to 1-3 and rank 4 opens 4-10. Rank 51
    /// lies past the last band and gives null, written here as -1, as does an empty table for its
    /// only check.
    /// </summary>
    [Theory]
    [InlineData(12, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(50, 2)]
    [InlineData(51, -1)]
    public void A_rank_earns_the_first_band_that_holds_it(int rank, int band)
    {
        var bands = JsonConvert.DeserializeObject<List<DTOGameProgress.RemoteConfig.WeeklyRankReward>>(Bands((1, 3, 500, 5), (4, 10, 200, 2), (11, 50, 50, 0)))!;
        var found = PlayfabStore.BandOf(rank, bands);
        Assert.Equal(band, found is null ? -1 : bands.IndexOf(found));
        Assert.Null(PlayfabStore.BandOf(1, new List<DTOGameProgress.RemoteConfig.WeeklyRankReward>()));
    }

    /// <summary>
    /// The board's version is the week. When it moves past lastWeeklyRankReward, the store asks for
    /// the player's entry in the finished week, pays the matching band and only then takes the new
    /// week.
    /// </summary>
    [Fact]
    public void A_new_week_pays_the_last_week_s_band_and_a_failed_reward_request_keeps_the_week_for_later()
    {
        var store = LoggedIn(titleData: new Dictionary<string, string> { ["ECO_WeeklyRankReward"] = Bands((1, 3, 500, 5), (4, 10, 200, 2), (11, 50, 50, 0)) });
        ServeBoard(Statistics.WeeklyRanking, 100, new[] { Entry(Me, 0, 30) });
        // Minus one means no week has been taken yet, so there is no finished week to pay for.
        Progress.syncData.lastWeeklyRankReward = -1;
        int soft = Progress.syncData.Soft;

        // A first run only takes the week.
        store.GetWeeklyLeaderboard(true);
        Host.StepFrames(4);
        Assert.Equal(100, Progress.syncData.lastWeeklyRankReward);
        // The player is on the page, so a request here could only be one for a reward.
        Assert.Empty(Http.To(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.WeeklyRanking), ("playerId", Me))));

        // The next week: the reward request fails, so the week stays to be paid later.
        ServeBoard(Statistics.WeeklyRanking, 101, new[] { Entry(Me, 0, 15) });
        Http.Refuse(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.WeeklyRanking), ("playerId", Me)), ErrorCodes.ServiceUnavailable);
        store.timerGetWeeklyLeaderboards = 0;
        store.GetWeeklyLeaderboard(true);
        Host.StepFrames(4);
        Assert.Equal(100, Progress.syncData.lastWeeklyRankReward);
        Assert.Equal(soft, Progress.syncData.Soft);
        Assert.True(Log.Contains("Error to retrieve Week 100 Leaderboard", LogLevel.Error));

        // Position 11 is rank 12, which falls in the band 11-50 and pays 50 soft. The week was
        // left at 100 by the failure, so this reload can still pay it.
        ServeAround(Statistics.WeeklyRanking, r => new LeaderboardResponse(Statistics.WeeklyRanking, 100, new[] { Entry(Me, 11, 30) }));
        store.timerGetWeeklyLeaderboards = 0;
        store.GetWeeklyLeaderboard(true);
        Host.StepFrames(4);
        // The board is already at 101, but the request must name the finished week, or the reward
        // would follow the new week's standing.
        Assert.EndsWith("version=100", Http.To(HttpMethod.Get, Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.WeeklyRanking), ("playerId", Me))).Last().Path);
        Assert.Equal(101, Progress.syncData.lastWeeklyRankReward);
        Assert.Equal(soft + 50, Progress.syncData.Soft);

        // Later reloads of the same week pay nothing more.
        store.timerGetWeeklyLeaderboards = 0;
        store.GetWeeklyLeaderboard(true);
        Host.StepFrames(4);
        Assert.Equal(soft + 50, Progress.syncData.Soft);
    }

    /// <summary>
    /// In the first case position 11 is rank 12 and would fit the band 11-50, so only the zero
    /// score stops the payment. In the second the score is fine but rank 61 is past 50. Either way
    /// the week moves to 101, so it is not looked up again.
    /// </summary>
    [Theory]
    [InlineData(0, 11)] // no weekly score
    [InlineData(30, 60)] // ranked past the last band
    public void A_week_without_a_score_or_past_the_bands_pays_nothing_but_is_taken(int value, int position)
    {
        var store = LoggedIn(titleData: new Dictionary<string, string> { ["ECO_WeeklyRankReward"] = Bands((1, 3, 500, 5), (11, 50, 50, 0)) });
        Progress.syncData.lastWeeklyRankReward = 100;
        int soft = Progress.syncData.Soft;
        ServeBoard(Statistics.WeeklyRanking, 101, new[] { Entry(Me, 0, 1) });
        ServeAround(Statistics.WeeklyRanking, _ => new LeaderboardResponse(Statistics.WeeklyRanking, 100, new[] { Entry(Me, position, value) }));
        store.GetWeeklyLeaderboard(true);
        Host.StepFrames(4);
        Assert.Equal((101, soft), (Progress.syncData.lastWeeklyRankReward, Progress.syncData.Soft));
    }
}
