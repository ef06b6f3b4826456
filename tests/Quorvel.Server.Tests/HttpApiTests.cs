/*
 * Drives the HTTP API with several logged-in clients per test and compares the answers with what
 * each player should see. Set-up calls that must succeed end in Ok, which throws when the answer
 * holds no value; the ToString after it only turns the property read into a statement. Expected
 * failures go through AnswerAssert.Refused with their error code. Steps within a test build on
 * each other, so their order matters. Two checks go past the API: Stored queries the database file
 * directly, and the weekly ranking test moves the server's clock.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>The HTTP calls end to end: a real server on 127.0.0.1, clients speaking JSON to it.</summary>
public sealed class HttpApiTests : IAsyncLifetime
{
    TestServer server = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so accounts, names and clock
    /// changes do not carry over from one case to the next.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    static Dictionary<string, string?> Data(string key, string? value) => new() { [key] = value };

    [Fact]
    public async Task Login_answers_ids_session_profile_user_data_and_title_data()
    {
        using var client = server.NewClient();
        var first = await client.LoginAsync("install-A");
        // The id has not been used on this server before, so the login creates the account, with
        // an empty name and no user data.
        Assert.True(first.NewlyCreated);
        Assert.Equal("", first.Profile.DisplayName);
        Assert.Empty(first.UserData);
        Assert.Equal(43, first.SessionToken.Length);

        (await client.PostAsync<OkResponse>(Routes.UserData, new UpdateDataRequest(Data("data", "{\"elo\":1000}")))).Ok.ToString();
        (await client.PostAsync<UpdateDisplayNameResponse>(Routes.DisplayName, new UpdateDisplayNameRequest("Tavik"))).Ok.ToString();
        (await client.PostAsync<OkResponse>(Routes.Avatar, new UpdateAvatarRequest("3#7"))).Ok.ToString();

        // A second client with the same install id has no state of its own, so all it sees below
        // was kept by the server from the first client's writes.
        using var again = server.NewClient();
        var second = await again.LoginAsync("install-A");
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal(("Tavik", "3#7"), (second.Profile.DisplayName, second.Profile.AvatarUrl));
        // The login answer and the separate user data call must agree on the same value.
        Assert.Equal("{\"elo\":1000}", second.UserData["data"]);
        Assert.Equal("{\"elo\":1000}", (await again.GetAsync<DataResponse>(Routes.UserData)).Ok.Data["data"]);

        var title = (await again.GetAsync<TitleDataResponse>(Routes.TitleData)).Ok.Data;
        // Title data comes as strings, even for numbers and lists, so 1000 is compared as text.
        Assert.Equal("1000", title["PLA_InitialElo"]);
        Assert.StartsWith("[{", title["ECO_WeeklyRankReward"]);
    }

    [Fact]
    public async Task Read_only_data_is_written_only_by_its_player_and_read_by_others()
    {
        using var owner = server.NewClient();
        using var other = server.NewClient();
        await owner.LoginAsync();
        await other.LoginAsync();
        (await owner.PostAsync<OkResponse>(Routes.ReadOnlyData, new UpdateReadOnlyDataRequest(owner.PlayerId, Data("data", "{\"games\":4}")))).Ok.ToString();
        // The request names the owner's id but carries the other player's token; the token
        // decides, and the value stays as the owner wrote it, as the next read shows.
        AnswerAssert.Refused(await other.PostAsync<OkResponse>(Routes.ReadOnlyData, new UpdateReadOnlyDataRequest(owner.PlayerId, Data("data", "{}"))), ErrorCodes.Forbidden);

        var read = await other.GetAsync<DataResponse>(Routes.Fill(Routes.PlayerReadOnlyData, ("playerId", owner.PlayerId)));
        Assert.Equal("{\"games\":4}", read.Ok.Data["data"]);
        var entity = (await other.GetAsync<TitleEntityResponse>(Routes.Fill(Routes.PlayerTitleEntity, ("playerId", owner.PlayerId)))).Ok;
        // The entity id looked up by another player must be the one the owner received in its own
        // login.
        Assert.Equal(owner.Session!.EntityId, entity.EntityId);
        // An id without an account gives an error, not an empty set of data.
        AnswerAssert.Refused(await other.GetAsync<DataResponse>(Routes.Fill(Routes.PlayerReadOnlyData, ("playerId", "1111111111111111"))), ErrorCodes.PlayerNotFound);
    }

    [Fact]
    public async Task Account_links_e_mail_with_a_hashed_password_refuses_providers_and_deletes_only_itself()
    {
        using var a = server.NewClient();
        using var b = server.NewClient();
        await a.LoginAsync("install-del");
        await b.LoginAsync();
        const string password = "correct horse battery";
        (await a.PostAsync<OkResponse>(Routes.Email, new AddEmailLoginRequest("Anna@Example.org", password, "Anna"))).Ok.ToString();
        // The address is a different one, so the refusal comes from a already having an e-mail
        // login.
        AnswerAssert.Refused(await a.PostAsync<OkResponse>(Routes.Email, new AddEmailLoginRequest("other@example.org", password)), ErrorCodes.AccountAlreadyLinked);
        // Differs from a's address only in upper and lower case, which shows that addresses are
        // compared without regard to case.
        AnswerAssert.Refused(await b.PostAsync<OkResponse>(Routes.Email, new AddEmailLoginRequest("anna@example.ORG", password)), ErrorCodes.EmailAddressNotAvailable);
        AnswerAssert.Refused(await b.PostAsync<OkResponse>(Routes.Email, new AddEmailLoginRequest("no-at-sign", password)), ErrorCodes.InvalidRequest);
        AnswerAssert.Refused(await a.PostAsync<OkResponse>(Routes.Link, new LinkAccountRequest("google")), ErrorCodes.LinkNotSupported);

        // No call in this test returns the hash, so it is read from the database row of player a.
        var stored = (string)(await Stored("SELECT password_hash FROM players WHERE player_id = $p", a.PlayerId))!;
        // The login id is kept only as a hash too.
        Assert.Null(await Stored("SELECT player_id FROM players WHERE custom_id = $p", "install-del"));
        Assert.StartsWith("pbkdf2-sha256$1000$", stored);
        Assert.DoesNotContain(password, stored);
        // Checks the stored text in both directions: the right password must verify and a wrong
        // one must not, so a hash that accepts everything would fail.
        Assert.True(Auth.Secrets.VerifyPassword(password, stored));
        Assert.False(Auth.Secrets.VerifyPassword("wrong", stored));

        // Tried before a deletes itself, while the target account still exists, so Forbidden is
        // about the caller.
        AnswerAssert.Refused(await b.PostAsync<OkResponse>(Routes.DeleteAccount, new DeleteAccountRequest(a.PlayerId)), ErrorCodes.Forbidden);
        (await a.PostAsync<OkResponse>(Routes.DeleteAccount, new DeleteAccountRequest(a.PlayerId))).Ok.ToString();
        // The client still sends the token from its login, which must stop working once the
        // account is gone.
        AnswerAssert.Refused(await a.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.NotAuthenticated);
        using var back = server.NewClient();
        // The same install id must not quietly create a fresh account after deletion. The login is
        // posted directly because LoginAsync reads Ok and would throw on the expected refusal.
        AnswerAssert.Refused(await back.PostAsync<LoginResponse>(Routes.Login, new LoginRequest("install-del")), ErrorCodes.AccountDeleted);
    }

    /// <summary>
    /// Opens its own connection to the server's database file and returns the first column of the
    /// first row, or null without a row. The SQL must name its parameter $p, which is bound as a
    /// value.
    /// </summary>
    async Task<object?> Stored(string sql, string parameter)
    {
        await using var connection = new SqliteConnection($"Data Source={server.DatabasePath}");
        await connection.OpenAsync();
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$p", parameter);
        return await cmd.ExecuteScalarAsync();
    }

    /// <summary>
    /// The names are, in order, too short with 2 characters, too long with 26, with a tab, with a
    /// bell character, with a leading space, and equal to the taken name except for case.
    /// </summary>
    [Theory]
    [InlineData("ab", ErrorCodes.InvalidRequest)]
    [InlineData("twenty-six characters long", ErrorCodes.InvalidRequest)]
    [InlineData("tab\there", ErrorCodes.InvalidRequest)]
    [InlineData("bell\u0007", ErrorCodes.InvalidRequest)]
    [InlineData(" padded", ErrorCodes.InvalidRequest)]
    [InlineData("TAKEN name", ErrorCodes.NameNotAvailable)]
    public async Task Display_names_are_checked_for_length_control_characters_and_use(string name, int code)
    {
        // The owner takes "Taken Name" in every case, though only the last one depends on it:
        // "TAKEN name" must count as the same name.
        using var owner = server.NewClient();
        using var client = server.NewClient();
        await owner.LoginAsync();
        await client.LoginAsync();
        (await owner.PostAsync<UpdateDisplayNameResponse>(Routes.DisplayName, new UpdateDisplayNameRequest("Taken Name"))).Ok.ToString();
        AnswerAssert.Refused(await client.PostAsync<UpdateDisplayNameResponse>(Routes.DisplayName, new UpdateDisplayNameRequest(name)), code);
    }

    [Fact]
    public async Task Friends_request_accept_and_remove_with_profiles_and_tags()
    {
        using var a = server.NewClient();
        using var b = server.NewClient();
        using var c = server.NewClient();
        await a.LoginAsync();
        await b.LoginAsync();
        await c.LoginAsync();
        // These answers are not checked here; the name, the avatar and the 1111 are compared later
        // in a's friend list.
        await b.PostAsync<UpdateDisplayNameResponse>(Routes.DisplayName, new UpdateDisplayNameRequest("Boris"));
        await b.PostAsync<OkResponse>(Routes.Avatar, new UpdateAvatarRequest("2#5"));
        await b.PostAsync<OkResponse>(Routes.Statistics, new UpdateStatisticsRequest([new StatisticUpdate(Statistics.Ranking, 1111)]));

        (await a.PostAsync<OkResponse>(Routes.FriendRequest, new FriendRequest(b.PlayerId))).Ok.ToString();
        // A request in the opposite direction counts as a duplicate while the first is still open;
        // it does not accept it.
        AnswerAssert.Refused(await b.PostAsync<OkResponse>(Routes.FriendRequest, new FriendRequest(a.PlayerId)), ErrorCodes.UsersAlreadyFriends);
        AnswerAssert.Refused(await a.PostAsync<OkResponse>(Routes.FriendRequest, new FriendRequest(a.PlayerId)), ErrorCodes.InvalidRequest);
        var pending = Assert.Single((await a.GetAsync<FriendListResponse>(Routes.Friends)).Ok.Friends);
        // One open request looks different from each side: the sender a sees Pending, the receiver
        // b sees Request.
        Assert.Equal([FriendTags.Pending], pending.Tags);
        Assert.Equal(("Boris", "2#5", 1111), (pending.Profile.DisplayName, pending.Profile.AvatarUrl, pending.Profile.Statistics[Statistics.Ranking]));
        Assert.NotNull(pending.Profile.LastLogin);
        Assert.Equal([FriendTags.Request], Assert.Single((await b.GetAsync<FriendListResponse>(Routes.Friends)).Ok.Friends).Tags);

        // Someone else's friendship: neither the requester nor a third player can accept it.
        AnswerAssert.Refused(await a.PostAsync<OkResponse>(Routes.FriendAccept, new FriendRequest(b.PlayerId)), ErrorCodes.FriendNotFound);
        // c received no request from a, so there is nothing for it to accept, although a does have
        // an open request to b.
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(Routes.FriendAccept, new FriendRequest(a.PlayerId)), ErrorCodes.FriendNotFound);
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(Routes.FriendRemove, new FriendRequest(b.PlayerId)), ErrorCodes.FriendNotFound);

        (await b.PostAsync<OkResponse>(Routes.FriendAccept, new FriendRequest(a.PlayerId))).Ok.ToString();
        // An accepted friendship is an entry without tags, so the entry must remain while its tag
        // list becomes empty.
        Assert.Empty(Assert.Single((await a.GetAsync<FriendListResponse>(Routes.Friends)).Ok.Friends).Tags);
        // c is no friend of b and can still read the profile with its statistics.
        var profile = (await c.GetAsync<PlayerProfile>(Routes.Fill(Routes.PlayerProfile, ("playerId", b.PlayerId)))).Ok;
        Assert.Equal(("Boris", 1111), (profile.DisplayName, profile.Statistics[Statistics.Ranking]));

        (await a.PostAsync<OkResponse>(Routes.FriendRemove, new FriendRequest(b.PlayerId))).Ok.ToString();
        // a removed the friendship, yet it is b's list that is read: one removal clears both
        // sides.
        Assert.Empty((await b.GetAsync<FriendListResponse>(Routes.Friends)).Ok.Friends);
    }

    [Fact]
    public async Task Weekly_ranking_restarts_on_Monday_and_older_weeks_stay_readable()
    {
        // One minute before the week ends in UTC. The clock is set ahead of the logins, so
        // everything in the test happens in this week or just after it.
        server.Clock.Set(new DateTimeOffset(2026, 3, 8, 23, 59, 0, TimeSpan.Zero)); // a Sunday
        using var a = server.NewClient();
        using var b = server.NewClient();
        await a.LoginAsync();
        await b.LoginAsync();
        var weekly = Routes.Fill(Routes.Leaderboard, ("statistic", Statistics.WeeklyRanking));
        // The version of a weekly leaderboard is its week number, kept here to reach the old week
        // after the change.
        int week = (await a.GetAsync<LeaderboardResponse>(weekly)).Ok.Version;
        await a.PostAsync<OkResponse>(Routes.Statistics, new UpdateStatisticsRequest([new StatisticUpdate(Statistics.WeeklyRanking, 30), new StatisticUpdate(Statistics.Ranking, 1500)]));
        await b.PostAsync<OkResponse>(Routes.Statistics, new UpdateStatisticsRequest([new StatisticUpdate(Statistics.WeeklyRanking, 50)]));
        // The higher value comes first: b with 50, then a with 30.
        Assert.Equal([b.PlayerId, a.PlayerId], (await a.GetAsync<LeaderboardResponse>(weekly)).Ok.Entries.Select(e => e.PlayerId));

        server.Clock.Advance(TimeSpan.FromMinutes(1)); // Monday 00:00 UTC
        var fresh = (await a.GetAsync<LeaderboardResponse>(weekly)).Ok;
        // Nothing was written since midnight, so the new week is empty and its number is exactly
        // one higher.
        Assert.Equal(week + 1, fresh.Version);
        Assert.Empty(fresh.Entries);
        Assert.Equal(new DateTimeOffset(2026, 3, 9, 0, 0, 0, TimeSpan.Zero), Weeks.StartOf(fresh.Version));

        var around = Routes.Fill(Routes.LeaderboardAround, ("statistic", Statistics.WeeklyRanking), ("playerId", a.PlayerId));
        // Asks for the past week by number. With max=1 the answer starts with a itself, at
        // position 1 because positions count from 0 and b holds 0.
        var last = (await a.GetAsync<LeaderboardResponse>($"{around}?max=1&version={week}")).Ok;
        Assert.Equal((week, a.PlayerId, 1, 30), (last.Version, last.Entries[0].PlayerId, last.Entries[0].Position, last.Entries[0].Value));
        // Without a version the current week is meant. The player has no value there yet and still
        // gets one entry, with position 0 and value 0.
        var now = Assert.Single((await a.GetAsync<LeaderboardResponse>(around)).Ok.Entries);
        Assert.Equal((0, 0), (now.Position, now.Value));
        // The current week is now week + 1, so week + 2 lies in the future and is refused.
        AnswerAssert.Refused(await a.GetAsync<LeaderboardResponse>($"{around}?version={week + 2}"), ErrorCodes.InvalidRequest);
        var ranking = (await a.GetAsync<LeaderboardResponse>(Routes.Fill(Routes.Leaderboard, ("statistic", Statistics.Ranking)))).Ok;
        // The plain ranking does not restart: its version is 0 and the 1500 written on Sunday is
        // still there on Monday.
        Assert.Equal((0, 1500), (ranking.Version, ranking.Entries[0].Value));
    }

    [Fact]
    public async Task Friend_game_groups_run_through_invitation_shared_data_and_deletion()
    {
        using var a = server.NewClient();
        using var b = server.NewClient();
        using var c = server.NewClient();
        await a.LoginAsync();
        await b.LoginAsync();
        await c.LoginAsync();
        string name = $"{a.PlayerId}:{b.PlayerId}#0";
        var group = (await a.PostAsync<GroupInfo>(Routes.Groups, new CreateGroupRequest(name))).Ok;
        // Group names are unique across players, so b cannot reuse the name although the group is
        // a's.
        AnswerAssert.Refused(await b.PostAsync<GroupInfo>(Routes.Groups, new CreateGroupRequest(name)), ErrorCodes.GroupNameNotAvailable);
        // Invitations name the invited player by entity id, which a looks up from the player id
        // first.
        var entity = (await a.GetAsync<TitleEntityResponse>(Routes.Fill(Routes.PlayerTitleEntity, ("playerId", b.PlayerId)))).Ok.EntityId;
        // c is not in the group and so may not invite, even with a correct entity id.
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(Routes.Fill(Routes.GroupInvite, ("groupId", group.GroupId)), new InviteToGroupRequest(entity)), ErrorCodes.Forbidden);
        (await a.PostAsync<OkResponse>(Routes.Fill(Routes.GroupInvite, ("groupId", group.GroupId)), new InviteToGroupRequest(entity))).Ok.ToString();
        (await a.PostAsync<OkResponse>(Routes.SharedGroups, new CreateSharedGroupRequest(group.GroupId))).Ok.ToString();
        (await a.PostAsync<OkResponse>(Routes.Fill(Routes.SharedGroupMembers, ("sharedGroupId", group.GroupId)), new AddSharedGroupMembersRequest([b.PlayerId]))).Ok.ToString();
        // The shared data group was created under the id of the game group, so one id leads to
        // both.
        var data = Routes.Fill(Routes.SharedGroupData, ("sharedGroupId", group.GroupId));
        (await a.PostAsync<OkResponse>(data, new UpdateDataRequest(Data("data", "{\"ID\":\"x\"}")))).Ok.ToString();

        Assert.Equal([group], (await b.GetAsync<GroupListResponse>(Routes.GroupInvitations)).Ok.Groups);
        // An invited player can find the group by name before accepting. The name contains '#',
        // which would start the URL fragment and cut the name short if it were not escaped.
        Assert.Equal(group, (await b.GetAsync<GroupInfo>($"{Routes.GroupByName}?name={Uri.EscapeDataString(name)}")).Ok);
        // To a player who is neither member nor invited, the group is reported as not found, not
        // as forbidden.
        AnswerAssert.Refused(await c.GetAsync<GroupInfo>($"{Routes.GroupByName}?name={Uri.EscapeDataString(name)}"), ErrorCodes.GroupNotFound);
        var accept = Routes.Fill(Routes.GroupAccept, ("groupId", group.GroupId));
        // b holds an invitation but names c's entity, and nobody may accept for another player.
        // Without an entity, c's own call below fails for lack of an invitation.
        AnswerAssert.Refused(await b.PostAsync<OkResponse>(accept, new AcceptGroupInvitationRequest(c.Session!.EntityId)), ErrorCodes.Forbidden);
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(accept, new AcceptGroupInvitationRequest()), ErrorCodes.InvitationNotFound);
        (await b.PostAsync<OkResponse>(accept, new AcceptGroupInvitationRequest(b.PlayerId))).Ok.ToString();
        Assert.Equal([group], (await b.GetAsync<GroupListResponse>(Routes.GroupMemberships)).Ok.Groups);
        var read = (await b.GetAsync<DataResponse>(data)).Ok;
        // The version counts the writes: creating the group and adding a member left it alone, and
        // a's single write made it 1.
        Assert.Equal(("{\"ID\":\"x\"}", 1L), (read.Data["data"], read.Version));

        // Writes conditional on the version read: one of two writers that read the same version is refused.
        Assert.Equal(2, (await b.PostAsync<UpdateSharedDataResponse>(data, new UpdateDataRequest(Data("data", "{\"ID\":\"b\"}"), 1))).Ok.Version);
        // a also passes 1, but the version is 2 by now. The refusal must leave b's value in place,
        // which the next read checks.
        AnswerAssert.Refused(await a.PostAsync<UpdateSharedDataResponse>(data, new UpdateDataRequest(Data("data", "{\"ID\":\"a\"}"), 1)), ErrorCodes.DataVersionMismatch);
        Assert.Equal("{\"ID\":\"b\"}", (await a.GetAsync<DataResponse>(data)).Ok.Data["data"]);

        // A group one is not in: no reading, writing or deleting.
        AnswerAssert.Refused(await c.GetAsync<DataResponse>(data), ErrorCodes.Forbidden);
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(data, new UpdateDataRequest(Data("data", "{}"))), ErrorCodes.Forbidden);
        // The empty object is needed as a body because PostAsync reads the type of what it is
        // given.
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(Routes.Fill(Routes.SharedGroupDelete, ("sharedGroupId", group.GroupId)), new { }), ErrorCodes.Forbidden);
        AnswerAssert.Refused(await c.PostAsync<OkResponse>(Routes.Fill(Routes.GroupDelete, ("groupId", group.GroupId)), new { }), ErrorCodes.Forbidden);

        (await b.PostAsync<OkResponse>(Routes.Fill(Routes.SharedGroupDelete, ("sharedGroupId", group.GroupId)), new { })).Ok.ToString();
        (await b.PostAsync<OkResponse>(Routes.Fill(Routes.GroupDelete, ("groupId", group.GroupId)), new { })).Ok.ToString();
        // b, who joined by invitation, deleted both groups, and the membership is gone for the
        // creator a too.
        Assert.Empty((await a.GetAsync<GroupListResponse>(Routes.GroupMemberships)).Ok.Groups);
        AnswerAssert.Refused(await a.GetAsync<DataResponse>(data), ErrorCodes.SharedGroupNotFound);
        Assert.Equal(HttpStatusCode.OK, (await a.GetAsync<GroupListResponse>(Routes.GroupInvitations)).Status);
    }
}
