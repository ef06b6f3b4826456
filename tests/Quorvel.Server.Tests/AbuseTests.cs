/*
 * Sends a running test server requests that it must turn down and checks the error code of each
 * refusal. The cases cover bad bodies, sizes just past the limits, wrong or expired tokens and too
 * many calls in a second; the last test checks that secrets stay out of the log. Expiry and rate
 * limits depend on the server's clock, which the tests move by hand, so nothing waits for real
 * time. Valid calls are mixed in to show that a refusal has the intended cause and doesn't shut
 * out other requests.
 */
using System.Net;
using System.Text;
using Quorvel.Online.Contracts;
using Quorvel.Server.Tests.Infrastructure;

namespace Quorvel.Server.Tests;

/// <summary>Bad input and abuse over HTTP: each is refused with a code and a client-error status, never a 500.</summary>
public sealed class AbuseTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts its own server,
    /// and moving the clock or filling the log doesn't affect another case.
    /// </summary>
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// One byte over the limit for a value, as "x" takes a single byte in UTF-8.
    /// </summary>
    static readonly string Big = new('x', Limits.MaxDataValueBytes + 1);

    /// <summary>
    /// Each row is a route, the body to send and the expected error code; 0 marks a body that must
    /// be accepted with status 200.
    /// </summary>
    [Theory]
    [InlineData(Routes.UserData, "{\"data\":", ErrorCodes.InvalidRequest)] // malformed JSON
    [InlineData(Routes.UserData, "[1,2]", ErrorCodes.InvalidRequest)] // wrong shape
    [InlineData(Routes.UserData, "{\"data\":{\"data\":5}}", ErrorCodes.InvalidRequest)] // wrong type
    [InlineData(Routes.UserData, "{\"unknown\":1}", ErrorCodes.InvalidRequest)] // missing field
    [InlineData(Routes.UserData, "{\"data\":{}}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.UserData, "{\"data\":{\"bad key!\":\"v\"}}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.UserData, "null", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.DisplayName, "{\"displayName\":null}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.DisplayName, "{\"displayName\":\"ok name\",\"extra\":[1]}", 0)] // unknown fields are ignored
    [InlineData(Routes.FriendRequest, "{\"friendPlayerId\":\"not-an-id\"}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.FriendRequest, "{\"friendPlayerId\":\"0123456789ABCDEF\"}", ErrorCodes.InvalidRequest)] // first digit 0
    [InlineData(Routes.Statistics, "{\"statistics\":[{\"statisticName\":\"Gold\",\"value\":1}]}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.RealtimeToken, "{\"audience\":\"session\"}", ErrorCodes.InvalidRequest)]
    [InlineData(Routes.Groups, "{\"groupName\":\"line\\nbreak\"}", ErrorCodes.InvalidRequest)]
    [InlineData("/api/groups/xyz/invite", "{\"entityId\":\"1234567890ABCDEF\"}", ErrorCodes.InvalidRequest)]
    [InlineData("/api/no/such/call", "{}", ErrorCodes.NotFound)]
    public async Task Malformed_or_invalid_bodies_are_refused_with_a_code(string route, string body, int code)
    {
        // Logs in first, so that the refusal comes from the body or route and not from a missing
        // token. The body goes out as raw text because a typed request couldn't be malformed.
        using var client = server.NewClient();
        await client.LoginAsync();
        var answer = await client.PostRawAsync<object>(route, body);
        if (code == 0) Assert.Equal(HttpStatusCode.OK, answer.Status);
        else AnswerAssert.Refused(answer, code);
    }

    [Fact]
    public async Task Oversized_bodies_and_values_are_refused()
    {
        using var client = server.NewClient();
        await client.LoginAsync();
        AnswerAssert.Refused(await client.PostAsync<OkResponse>(Routes.UserData, new UpdateDataRequest(new Dictionary<string, string?> { ["data"] = Big })), ErrorCodes.ValueTooLarge);
        // The text around the filler adds 20 bytes, so the body is MaxBodyBytes + 20 long. The
        // expected code differs from the one for a single large value, which shows that the limit
        // on the whole body was the one that applied.
        var huge = "{\"data\":{\"data\":\"" + new string('y', Limits.MaxBodyBytes) + "\"}}";
        AnswerAssert.Refused(await client.PostRawAsync<OkResponse>(Routes.UserData, huge), ErrorCodes.BodyTooLarge);
        // Keys k0, k1 and so on, one more than allowed. The values are one byte each, so the
        // number of keys is what gets refused, with the same code as a value that is too large.
        var keys = Enumerable.Range(0, Limits.MaxDataKeys + 1).ToDictionary(i => $"k{i}", _ => (string?)"v");
        AnswerAssert.Refused(await client.PostAsync<OkResponse>(Routes.UserData, new UpdateDataRequest(keys)), ErrorCodes.ValueTooLarge);
        var page = Routes.Fill(Routes.Leaderboard, ("statistic", Statistics.Ranking));
        AnswerAssert.Refused(await client.GetAsync<LeaderboardResponse>(page + "?max=1000"), ErrorCodes.InvalidRequest);
        AnswerAssert.Refused(await client.GetAsync<LeaderboardResponse>(page + "?start=-1"), ErrorCodes.InvalidRequest);
        // The server is still serving that client.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync<DataResponse>(Routes.UserData)).Status);
    }

    [Fact]
    public async Task Missing_foreign_and_expired_tokens_are_refused()
    {
        using var client = server.NewClient();
        AnswerAssert.Refused(await client.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.NotAuthenticated);
        client.Token = "made-up-token";
        AnswerAssert.Refused(await client.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.NotAuthenticated);

        await client.LoginAsync();
        // Kept because client.Token is overwritten by the hub token and the same session is needed
        // again below.
        var session = client.Token!;
        // A hub token is no session.
        client.Token = await client.HubTokenAsync(TokenAudiences.Room);
        AnswerAssert.Refused(await client.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.NotAuthenticated);

        client.Token = session;
        // A session lasts 24 hours from its last use, not from login. The calls at 23 h and 46 h
        // succeed because each comes 23 h after the previous use; a lifetime counted from login
        // would already fail the second one.
        server.Clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync<DataResponse>(Routes.UserData)).Status);
        server.Clock.Advance(TimeSpan.FromHours(23)); // used 23 h ago: still alive
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync<DataResponse>(Routes.UserData)).Status);
        // One second past 24 idle hours. The code is TokenExpired, not NotAuthenticated, so a
        // client can tell an old session from an unknown token.
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        AnswerAssert.Refused(await client.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.TokenExpired);
        await client.LoginAsync(); // a new login gives a new session
        Assert.NotEqual(session, client.Token);
    }

    [Fact]
    public async Task A_flood_past_the_rate_limit_is_refused_until_the_next_second()
    {
        // Starts a server of its own with the rate set to Limits.RequestsPerSecond. Its clock
        // stands still until it is advanced, so all the calls in the loop fall into the same
        // second however slowly they run.
        await using var limited = await TestServer.StartAsync(s => s.RequestsPerSecond = Limits.RequestsPerSecond);
        using var client = limited.NewClient();
        using var other = limited.NewClient();
        await client.LoginAsync();
        await other.LoginAsync();
        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < Limits.RequestsPerSecond + 5; i++)
            answers.Add((await client.GetAsync<DataResponse>(Routes.UserData)).Status);
        // With a limit of 10, say, 15 calls are sent and exactly 10 succeed. The exact count also
        // shows that the login isn't charged to the session's allowance.
        Assert.Equal(Limits.RequestsPerSecond, answers.Count(s => s == HttpStatusCode.OK));
        AnswerAssert.Refused(await client.GetAsync<DataResponse>(Routes.UserData), ErrorCodes.RateLimited);
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync<DataResponse>(Routes.UserData)).Status); // per session
        limited.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync<DataResponse>(Routes.UserData)).Status);
    }

    [Fact]
    public async Task No_token_or_password_reaches_the_log()
    {
        using var client = server.NewClient();
        await client.LoginAsync();
        const string password = "s3cret-Passw0rd";
        await client.PostAsync<OkResponse>(Routes.Email, new AddEmailLoginRequest("log@example.org", password));
        var roomToken = await client.HubTokenAsync(TokenAudiences.Room);
        // The hub is closed at the end of this statement, so connecting, the call and closing have
        // all happened before the log is read.
        await using (var hub = await HubClient.ConnectAsync(client.Url, HubRoutes.Room, roomToken))
            await hub.Call(RoomHubMethods.JoinOrCreateNamed, "logged-room");
        // Faults are logged too: a bad body and a refused token.
        await client.PostRawAsync<OkResponse>(Routes.UserData, "{bad");
        // The altered token still contains the whole real one, so a log line quoting the refused
        // token would be caught by the search below.
        client.Token = client.Session!.SessionToken + "x";
        await client.GetAsync<DataResponse>(Routes.UserData);

        var log = string.Join("\n", server.Log);
        // An empty log would pass the checks below without proving anything.
        Assert.NotEmpty(log);
        // The hash of the session token must stay out of the log as well, not just the token
        // itself.
        foreach (var secret in new[] { client.Session!.SessionToken, roomToken, password, Auth.Secrets.HashToken(client.Session.SessionToken) })
            Assert.DoesNotContain(secret, log);
    }
}
