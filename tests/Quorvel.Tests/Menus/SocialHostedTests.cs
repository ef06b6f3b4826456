/*
 * Checks a PlayfabStore that talks to a HostedBackend over a FakeBackend and fills the social
 * panel from what it is told. The test registers the login, title data and friend answers, makes
 * the store Holder's current one, connects it and steps the host until rows appear. Boot, the
 * player ids and the row helpers come from the base class.
 */
using QK_Social.Hosted;
using QK_Social.QK_Store;
using Quorvel.Online.Contracts;
using Quorvel.Tests.Social.Hosted;

namespace Quorvel.Tests.Menus;

/// <summary>The social panel over the hosted store and a fake game server: what the login and the friend list's tags give.</summary>
public sealed class SocialHostedTests : SocialPanelTest
{
    const string Self = "A0A0A0A0A0A0A0A0";

    static FriendInfo Record(string id, string name, int ranking, params string[] tags) =>
        new(id, tags, new PlayerProfile(id, name, "3#2", null, new Dictionary<string, int> { [Statistics.Ranking] = ranking }));

    [Fact]
    public void After_the_login_the_panel_fills_its_rows_from_the_friend_records_by_their_tags()
    {
        Boot();
        var http = new FakeBackend();
        http.On(HttpMethod.Post, Routes.Login, _ => new LoginResponse(Self, "E0E0E0E0E0E0E0E0", false, "session",
            new PlayerProfile(Self, "Mira", "", null, new Dictionary<string, int>()), new Dictionary<string, string>()));
        http.On(HttpMethod.Get, Routes.TitleData, _ => new TitleDataResponse(new Dictionary<string, string>()));
        http.On(HttpMethod.Get, Routes.Friends, _ => new FriendListResponse(new[]
        {
            Record(Tomasz, "Tomasz", 1240),
            Record(Lena, "Lena", 1010, FriendTags.Request),
            Record(Ivo, "Ivo", 900, FriendTags.Pending),
            Record(Aiko, "Aiko", 1105, "Other"),
        }));
        var store = new PlayfabStore(new HostedBackend(http, new FakeHubs()));
        Holder.currentStore = store;
        store.Connect(null, null);
        // The login and the first rows need frames to arrive, so the host steps until both hold,
        // or fails at the limit of 120.
        Assert.True(Host.StepUntil(() => store.StoreData.isConnected && Panel.friendListContent!.Node.ChildCount > 0, 120), "the panel was never filled");
        Host.StepFrames(2);

        var panel = Panel;
        // Only the untagged record becomes a friend row. Aiko's tag "Other" puts her in neither
        // list, rather than making her a friend by default.
        Assert.Equal(new[] { Tomasz }, Ids(panel.friendListContent));
        Assert.Equal("1240", Row(panel.friendListContent, Tomasz).playerElo!.text);
        Assert.Equal(new[] { Lena }, Ids(panel.friendRequestContent));
        Assert.True(panel.requestsPanel!.ActiveSelf);
        Assert.Equal(Ivo, Assert.Single(store.StoreData.friendsPending!).playerID);
        Assert.Equal(1, http.Count(HttpMethod.Get, Routes.Friends));
    }
}
