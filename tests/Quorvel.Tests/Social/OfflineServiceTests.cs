/*
 * Checks the default services that stand in when nothing is online: store and connection refuse to
 * connect and otherwise stay silent, while the analytics sink accepts. Never is passed wherever no
 * answer may come, so a stray callback fails the test. Other tests cover the local profile's name
 * and the form and source of the deployment identifiers.
 */
using QK_Analytics;
using QK_Social;
using QK_Social.QK_Multiplayer;
using QK_Social.QK_Store;
using Quorvel.Framework;

namespace Quorvel.Tests.Social;

public sealed class OfflineServiceTests : SocialTest
{
    static void Never() => Assert.Fail("the offline services never call back here");
    static void Never(string _) => Never();

    [Fact]
    public void The_offline_store_fails_its_login_and_answers_nothing_else()
    {
        var store = new DefaultStore();
        var failures = new List<string>();
        store.Connect(Never, failures.Add);
        // Null callbacks must be tolerated; the single entry expected below belongs to the first
        // call.
        store.Connect(null, null);
        Assert.Equal(new[] { "Dafault Store not implemented" }, failures);

        store.LoggIn(IStore.RegisterMode.Guest, Never, Never);
        store.GetFriends(Never, Never);
        store.UpdateFriendState("B0B0", IStore.FriendshipState.Pending, Never, Never);
        store.GetFriendData("B0B0", _ => Never(), Never);
        store.ClientGetTitleData(Never);
        store.LinkAccount(2, Never, Never);
        store.DeleterPlayerAccount(Never, Never);
        store.GetLeaderboard(true);
        store.SetLeaderboard(1200);
        store.GetUserSyncedData(true);
        store.SetUserSyncedData(true);
        store.Tick();
        store.Disconnect();

        var data = store.StoreData;
        Assert.False(data.isConnected);
        Assert.Null(data.clientID);
        Assert.Null(data.user);
        Assert.True(data.friends is null && data.friendsPending is null && data.friendsRequests is null && data.leaderboards is null);
        Assert.Null(store.GetUserData());
    }

    [Fact]
    public void The_local_profile_is_named_Player_only_when_no_name_is_saved()
    {
        var save = GameGlobal.Instance.gameProgress.myProgress.data;
        Holder.StandaloneStore();
        // With no saved name, "Player" is written to both the save and the profile, and neither
        // callback runs.
        Holder.currentStore!.ChanegUserName(Never, Never);
        Assert.Equal("Player", save.userName);
        Assert.Equal("Player", Holder.currentStore.StoreData.user!.playerName);
        Assert.Equal("", Holder.currentStore.GetUserData()!.playerID);

        save.userName = "Alba";
        // SetData comes before NewRun so that the new run reads the name back from the save.
        GameGlobal.Instance.gameProgress.SetData();
        var run = NewRun();
        var holder = SocialManager.Instance;
        holder.StandaloneStore();
        holder.currentStore!.ChanegUserName(null, null);

        Assert.Equal("Alba", run.gameProgress.myProgress.data.userName);
        Assert.Equal("Alba", holder.currentStore.GetUserData()!.playerName);
    }

    [Fact]
    public void The_offline_connection_and_analytics_sink()
    {
        var connection = new DefaultMultiplayer();
        var failures = new List<string>();
        connection.Connect(Never, failures.Add);
        Assert.Equal(new[] { "Dafault Multiplayer not implemented" }, failures);
        Assert.Equal("", connection.GetOpponentID());
        Assert.Equal(0, connection.GetPlayersConnected());
        Assert.NotNull(connection.GetOpponentData("B0B0"));
        // Unlike the calls around it, which do nothing, Reconnect throws.
        Assert.Throws<NotImplementedException>(connection.Reconnect);
        connection.RandomMatch(Never, Never);
        connection.CheckRoomCreated("A:B#1", _ => Never(), Never);
        connection.GetAsyncGameData("g", _ => Never(), Never);
        Assert.Equal(default, connection.MultiplayerData);

        var analytics = new DefaultAnalytic();
        int connected = 0;
        // Connect reports success on each call, so two calls count to 2, yet isConnected stays
        // false.
        analytics.Connect(() => connected++, Never);
        analytics.Connect(() => connected++, Never);
        Assert.Equal(2, connected);
        Assert.False(analytics.AnalyticData.isConnected);
    }

    /// <summary>
    /// Title ids need upper-case hex digits, and four are too few. Application ids need the
    /// hyphenated GUID form in lower case, so the same digits in upper case or without hyphens are
    /// rejected.
    /// </summary>
    [Theory]
    [InlineData("4F2A0", true, false)]
    [InlineData("4f2a0", false, false)]
    [InlineData("4F2A", false, false)]
    [InlineData("0a1b2c3d-0000-4fff-8e9d-abcdefabcdef", false, true)]
    [InlineData("0A1B2C3D-0000-4FFF-8E9D-ABCDEFABCDEF", false, false)]
    [InlineData("0a1b2c3d00004fff8e9dabcdefabcdef", false, false)]
    public void Deployment_identifiers_have_their_forms(string value, bool title, bool application)
    {
        Assert.Equal(title, SocialSecrets.IsTitleId(value));
        Assert.Equal(application, SocialSecrets.IsApplicationId(value));
    }

    [Fact]
    public void The_identifiers_come_from_the_deployment_settings_and_are_not_built_in()
    {
        // Compared with the current settings rather than with literals, so the test holds for
        // whichever deployment is configured.
        Assert.Equal(DeploymentSettings.Current.playfabID, SocialSecrets.PlayfabID);
        Assert.Equal(DeploymentSettings.Current.realtimeID, SocialSecrets.RealtimeID);
        Assert.Equal(DeploymentSettings.Current.chatID, SocialSecrets.ChatID);
    }
}
