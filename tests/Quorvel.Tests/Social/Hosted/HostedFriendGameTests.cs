/*
 * Checks friend games played in turns, each kept on the server as a group plus a shared record
 * with a version number. Creating a game runs a chain of requests that is undone when a step
 * fails. Later writes name the version they expect, and a stale one is merged with the stored
 * record and sent again. The tests set the fake backend's answers by method and path, start an
 * operation, wait for its callback and then inspect the recorded requests.
 */
using QK_Social.QK_Multiplayer;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace Quorvel.Tests.Social.Hosted;

public sealed class HostedFriendGameTests : HostedTest
{
    /// <summary>
    /// One id serves as both the group id and the shared group id, so Shared and OfGroup fill their
    /// routes with the same value.
    /// </summary>
    const string Group = "9F00000000000001";
    const string TheirEntity = "EB0B0B0B0B0B0B0B";
    static readonly string Name = $"{Me}:{Them}#1";

    static string Shared(string route) => Routes.Fill(route, ("sharedGroupId", Group));
    static string OfGroup(string route) => Routes.Fill(route, ("groupId", Group));

    /// <summary>
    /// Answers each step of the chain and also the two deletes that undo it. A test can afterwards
    /// replace a single answer to make that step fail. The data write returns the expected version
    /// plus one, so a first write at 0 gives version 1.
    /// </summary>
    void ServeCreateChain()
    {
        Http.On(HttpMethod.Post, Routes.Groups, _ => new GroupInfo(Group, Name));
        Http.On(HttpMethod.Get, Routes.Fill(Routes.PlayerTitleEntity, ("playerId", Them)), _ => new TitleEntityResponse(Them, TheirEntity));
        Http.On(HttpMethod.Post, OfGroup(Routes.GroupInvite), _ => new OkResponse());
        Http.On(HttpMethod.Post, Routes.SharedGroups, _ => new OkResponse());
        Http.On(HttpMethod.Post, Shared(Routes.SharedGroupMembers), _ => new OkResponse());
        Http.On(HttpMethod.Post, Shared(Routes.SharedGroupData), r => new UpdateSharedDataResponse((FakeBackend.Body<UpdateDataRequest>(r).ExpectedVersion ?? 0) + 1));
        Http.On(HttpMethod.Post, OfGroup(Routes.GroupDelete), _ => new OkResponse());
        Http.On(HttpMethod.Post, Shared(Routes.SharedGroupDelete), _ => new OkResponse());
    }

    [Fact]
    public void A_new_game_is_made_step_by_step_and_announced_by_its_group_name()
    {
        var connection = Connected();
        ServeCreateChain();
        bool made = false;
        connection.CreateAsyncGame(Me, Them, Name, () => made = true, null);
        Until(() => made, "the game was not made");

        Assert.Equal(TheirEntity, FakeBackend.Body<InviteToGroupRequest>(Http.To(HttpMethod.Post, OfGroup(Routes.GroupInvite)).Single()).EntityId);
        Assert.Equal(new[] { Them }, FakeBackend.Body<AddSharedGroupMembersRequest>(Http.To(HttpMethod.Post, Shared(Routes.SharedGroupMembers)).Single()).PlayerIds);
        var write = FakeBackend.Body<UpdateDataRequest>(Http.To(HttpMethod.Post, Shared(Routes.SharedGroupData)).Single());
        // Version 0 stands for a record that has not been written before.
        Assert.Equal(0, write.ExpectedVersion);
        var record = FriendGameData.FromDict(write.Data.ToDictionary(e => e.Key, e => e.Value!));
        Assert.Equal((Group, Name, Me, Them, false), (record.ID, record.name, record.Player1, record.Player2, record.completed));
        Assert.Same(Global.friendGameData, Global.friendGames[Group]);
        // Chat messages leave in the frame loop, so the announcement needs one more frame after
        // the callback.
        Host.StepFrames(1);
        Assert.Equal((Them, Name), ((string)Hubs.Chat.Calls.Last().Args[0]!, (string)Hubs.Chat.Calls.Last().Args[1]!));
    }

    /// <summary>
    /// The flags say which deletes must follow a failure. If the group itself is refused there is
    /// nothing to undo. From the entity step up to the shared group only the group exists, so only
    /// it is deleted. Once the shared group has been made, a refused member or write removes both.
    /// </summary>
    [Theory]
    [InlineData("group", false, false)]
    [InlineData("entity", true, false)]
    [InlineData("invite", true, false)]
    [InlineData("shared", true, false)]
    [InlineData("member", true, true)]
    [InlineData("write", true, true)]
    public void A_failed_step_undoes_the_earlier_ones(string failing, bool groupDeleted, bool sharedDeleted)
    {
        var connection = Connected();
        ServeCreateChain();
        var (method, path) = failing switch
        {
            "group" => (HttpMethod.Post, Routes.Groups),
            "entity" => (HttpMethod.Get, Routes.Fill(Routes.PlayerTitleEntity, ("playerId", Them))),
            "invite" => (HttpMethod.Post, OfGroup(Routes.GroupInvite)),
            "shared" => (HttpMethod.Post, Routes.SharedGroups),
            "member" => (HttpMethod.Post, Shared(Routes.SharedGroupMembers)),
            _ => (HttpMethod.Post, Shared(Routes.SharedGroupData)),
        };
        Http.Refuse(method, path, ErrorCodes.InvalidRequest);
        bool failed = false;
        connection.CreateAsyncGame(Me, Them, Name, null, () => failed = true);
        Until(() => failed, "the failure was not reported");
        // Gives the undo requests time to be recorded after the failure was reported.
        Host.StepFrames(2);

        Assert.Equal(groupDeleted, Http.Count(HttpMethod.Post, OfGroup(Routes.GroupDelete)) == 1);
        Assert.Equal(sharedDeleted, Http.Count(HttpMethod.Post, Shared(Routes.SharedGroupDelete)) == 1);
        Assert.Empty(Global.friendGames);
    }

    /// <summary>
    /// Builds a stored record with the first moves of a fixed game. lastMove is the move count
    /// modulo 2, so three moves give 1.
    /// </summary>
    static Dictionary<string, string> Record(int moves, bool p1Leave = false, bool p2Leave = false, bool completed = false) => new FriendGameData
    {
        ID = Group, name = Name, Player1 = Me, Player2 = Them,
        moves = RealGame.First(moves), lastMove = moves % 2, Player1Leave = p1Leave, Player2Leave = p2Leave, completed = completed,
    }.ToDict();

    [Fact]
    public void A_write_refused_as_stale_reads_the_record_again_and_writes_the_merge()
    {
        var connection = Connected();
        // Stored: three moves and the other player's leave flag, at version 7.
        var stored = Record(3, p2Leave: true);
        long version = 7;
        Http.Answer(HttpMethod.Get, Shared(Routes.SharedGroupData), _ => FakeBackend.Ok(new DataResponse(stored, version)));
        // Plays the server's version check: a write is stored only when it names the current
        // version, and then raises it by one. Any other write gets DataVersionMismatch and changes
        // nothing.
        Http.Answer(HttpMethod.Post, Shared(Routes.SharedGroupData), r =>
        {
            var body = FakeBackend.Body<UpdateDataRequest>(r);
            if (body.ExpectedVersion != version) return FakeBackend.Error(ErrorCodes.DataVersionMismatch);
            stored = body.Data.ToDictionary(e => e.Key, e => e.Value!);
            return FakeBackend.Ok(new UpdateSharedDataResponse(++version));
        });
        bool read = false;
        connection.GetAsyncGameData(Group, _ => read = true, null);
        Until(() => read, "no read");
        version = 8; // the other player wrote meanwhile

        bool written = false;
        // The client still holds version 7 from its read, so the first write is refused. It reads
        // again, merges its two moves and own leave flag with the stored three moves and the other
        // flag, and writes at 8, which makes the version 9.
        connection.SendAsyncGameData(Group, Them, Record(2, p1Leave: true), () => written = true, null);
        Until(() => written, "no write");

        var merged = FriendGameData.FromDict(stored);
        Assert.Equal(3, merged.moves.Count);
        Assert.True(merged.Player1Leave && merged.Player2Leave);
        Assert.Equal(9, version);
        Assert.Equal(new long?[] { 7, 8 }, Http.To(HttpMethod.Post, Shared(Routes.SharedGroupData)).Select(r => FakeBackend.Body<UpdateDataRequest>(r).ExpectedVersion));

        // The next write goes straight on at the version just written.
        written = false;
        connection.SendAsyncGameData(Group, Them, Record(4, p1Leave: true, p2Leave: true), () => written = true, null);
        Until(() => written, "no second write");
        Assert.Equal(4, FriendGameData.FromDict(stored).moves.Count);
        // One read came from the test and one followed the refusal. The second write needed none,
        // because the client kept the version its last write returned.
        Assert.Equal(2, Http.Count(HttpMethod.Get, Shared(Routes.SharedGroupData)));
    }

    /// <summary>
    /// Each side sets flags the other lacks, so the merged record has all three only if a flag set
    /// on either side survives. lastMove has to match the list that was kept: four moves give 0,
    /// three give 1.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4)] // the local record goes on from the stored one
    [InlineData(2, 4, 4)] // the stored record is ahead: its moves stay
    [InlineData(3, 3, 3)]
    public void A_merge_keeps_the_longer_move_list_and_every_flag_that_was_set(int local, int stored, int moves)
    {
        var merged = FriendGameData.FromDict(PhotonMultiplayer.MergeRecords(Record(local, p1Leave: true), Record(stored, p2Leave: true, completed: true)));
        Assert.Equal(moves, merged.moves.Count);
        Assert.Equal(RealGame.First(moves), merged.moves);
        Assert.Equal(moves % 2, merged.lastMove);
        Assert.True(merged.Player1Leave && merged.Player2Leave && merged.completed);
    }

    [Fact]
    public void Moves_that_disagree_with_the_stored_ones_leave_the_stored_moves()
    {
        var local = new FriendGameData { ID = Group, moves = RealGame.First(3) };
        // The local list is longer, but its second move now differs from the stored one, so it
        // does not continue the stored game. Length alone must not win here, and the two stored
        // moves remain.
        local.moves[1] = RealGame.Moves[5];
        var merged = FriendGameData.FromDict(PhotonMultiplayer.MergeRecords(local.ToDict(), Record(2)));
        Assert.Equal(RealGame.First(2), merged.moves);
        Assert.True(Quorvel.Engine.Log.Contains("disagree"));
    }

    [Fact]
    public void Listing_games_counts_every_read_and_a_failed_record_read_still_accepts_the_invitation()
    {
        var connection = Connected();
        const string Other = "9F00000000000002";
        Http.On(HttpMethod.Get, Routes.GroupMemberships, _ => new GroupListResponse(new[] { new GroupInfo(Group, Name), new GroupInfo(Other, "x") }));
        Http.On(HttpMethod.Get, Shared(Routes.SharedGroupData), _ => new DataResponse(Record(2), 3));
        // The read of this record fails, yet it must still count towards the end of the listing;
        // otherwise the final callback would not come. Its id is left out of the games reported.
        Http.Refuse(HttpMethod.Get, Routes.Fill(Routes.SharedGroupData, ("sharedGroupId", Other)), ErrorCodes.Forbidden);
        var games = new List<string>();
        bool listed = false;
        connection.CheckFriendGames((id, _) => games.Add(id), () => listed = true, () => { });
        Until(() => listed, "the listing did not end");
        Assert.Equal(new[] { Group }, games);

        Http.On(HttpMethod.Get, Routes.GroupInvitations, _ => new GroupListResponse(new[] { new GroupInfo(Other, "x") }));
        Http.On(HttpMethod.Post, Routes.Fill(Routes.GroupAccept, ("groupId", Other)), _ => new OkResponse());
        bool accepted = false;
        connection.CheckFriendGamesIncoming((id, _) => games.Add(id), () => accepted = true, () => { });
        Until(() => accepted, "the invitations were not all counted");
        // The list is unchanged: the invited game's record could not be read, so its id is not
        // reported, but the final callback still came.
        Assert.Equal(new[] { Group }, games);

        // With no groups there is no record read to complete the count, so the empty case has to
        // call back by itself. GetFriendGames must then hand over an empty list, not null.
        Http.On(HttpMethod.Get, Routes.GroupMemberships, _ => new GroupListResponse(Array.Empty<GroupInfo>()));
        bool none = false;
        List<string>? names = null;
        connection.CheckFriendGames((_, _) => { }, () => none = true, () => { });
        connection.GetFriendGames(n => names = n, null);
        Until(() => none && names is not null, "no answer for a player without games");
        Assert.Empty(names!);
    }
}
