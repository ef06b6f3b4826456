/*
 * Gives tests of the hosted services a HostedBackend over a fake HTTP server and fake hubs, so
 * that answers and pushes are scripted by the test. Connected installs a store and a connection in
 * the holder and waits for room and chat; InRoomWithOpponent needs that connection first. Both
 * wait through Until.
 */
using QK_Social;
using QK_Social.Hosted;
using QK_Social.QK_Multiplayer;
using Quorvel.Engine;
using Quorvel.Online.Contracts;

namespace Quorvel.Tests.Social.Hosted;

/// <summary>The hosted services over a fake game server.</summary>
public abstract class HostedTest : SocialTest
{
    protected const string Me = "A0A0A0A0A0A0A0A0";
    protected const string Them = "B0B0B0B0B0B0B0B0";

    protected readonly FakeBackend Http = new();
    protected readonly FakeHubs Hubs = new();
    protected readonly HostedBackend Backend;
    protected readonly List<string> ConnectFailures = new();

    protected HostedTest()
    {
        Backend = new HostedBackend(Http, Hubs);
    }

    /// <summary>
    /// Steps the host until the condition holds, with a limit of 200, and fails the test with the
    /// given words if it never does.
    /// </summary>
    protected void Until(Func<bool> condition, string what) => Assert.True(Host.StepUntil(condition, 200), what);

    /// <summary>A hosted connection installed in the holder and connected (room and chat) for the local player <see cref="Me"/>.</summary>
    protected PhotonMultiplayer Connected(PingStopwatch? watch = null)
    {
        Holder.currentStore = new FakeStore(Me, Me);
        var connection = new PhotonMultiplayer(Backend, watch);
        // Set before ConnectMultiplayer, so that the holder gets this very instance.
        SocialManager.CreateHostedConnection = () => connection;
        bool connected = false;
        Holder.ConnectMultiplayer(() => connected = true, e => ConnectFailures.Add(e.ToString()));
        Until(() => connected && connection.MultiplayerData.isChatConnected, "the connection did not come up");
        return connection;
    }

    /// <summary>A random room joined, then the opponent seated: two players.</summary>
    protected void InRoomWithOpponent(PhotonMultiplayer connection, string room = "room-1")
    {
        Hubs.NextRoom = room;
        Holder.SearchGame(null, null);
        Until(() => connection.Client.InRoom, "no room was joined");
        // The opponent arrives as a pushed room state naming both players, not through the search.
        Hubs.Room.Push(FakeHubs.State(room, Me, Them));
        Host.StepFrames(2);
    }

    protected static Dictionary<int, object> Message(int frame, params byte[] bytes) => new() { [1] = bytes, [2] = frame };
}
