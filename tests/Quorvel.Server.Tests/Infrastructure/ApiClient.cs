/*
 * Wraps HttpClient as one player of the API and turns each response into an Answer with its status
 * and either a value or an error. PostAsync, PostRawAsync and GetAsync all pass through SendAsync,
 * which adds the bearer token once there is one. LoginAsync comes first in normal use, since it
 * fills Session and Token. AnswerAssert then checks the answers that should be refusals.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Tests.Infrastructure;

/// <summary>An HTTP answer: the status, and either the value or the error.</summary>
public sealed record Answer<T>(HttpStatusCode Status, T? Value, ApiError? Error)
{
    /// <summary>
    /// Fails the test with the status and error in its message, so a set-up call that breaks is
    /// reported where it happens.
    /// </summary>
    public T Ok => Value ?? throw new Xunit.Sdk.XunitException($"expected success, got {(int)Status} {Error}");
}

/// <summary>A game client of the HTTP API, holding its session after <see cref="LoginAsync"/>.</summary>
public sealed class ApiClient(string baseUrl) : IDisposable
{
    readonly HttpClient http = new() { BaseAddress = new Uri(baseUrl) };

    public string Url => baseUrl;
    public LoginResponse? Session { get; private set; }
    /// <summary>
    /// Needs an earlier LoginAsync, as Session is null until then.
    /// </summary>
    public string PlayerId => Session!.PlayerId;
    public string? Token { get; set; }

    /// <summary>
    /// Without an id a random one is used, so each such call logs in as a new player. A refused
    /// login throws before Session and Token change.
    /// </summary>
    public async Task<LoginResponse> LoginAsync(string? customId = null, bool create = true)
    {
        var answer = await PostAsync<LoginResponse>(Routes.Login, new LoginRequest(customId ?? Guid.NewGuid().ToString(), create));
        Session = answer.Ok;
        Token = Session.SessionToken;
        return Session;
    }

    public async Task<string> HubTokenAsync(string audience) =>
        (await PostAsync<RealtimeTokenResponse>(Routes.RealtimeToken, new RealtimeTokenRequest(audience))).Ok.Token;

    public Task<Answer<T>> PostAsync<T>(string route, object body) =>
        SendAsync<T>(HttpMethod.Post, route, JsonContent.Create(body, body.GetType(), options: ContractJson.Options));

    /// <summary>
    /// Sends the text as it stands, so a test can post a body that is not valid JSON.
    /// </summary>
    public Task<Answer<T>> PostRawAsync<T>(string route, string body) =>
        SendAsync<T>(HttpMethod.Post, route, new StringContent(body, Encoding.UTF8, "application/json"));

    public Task<Answer<T>> GetAsync<T>(string route) => SendAsync<T>(HttpMethod.Get, route, null);

    public async Task<Answer<T>> SendAsync<T>(HttpMethod method, string route, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, route) { Content = content };
        if (Token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (response.IsSuccessStatusCode)
            return new Answer<T>(response.StatusCode, JsonSerializer.Deserialize<T>(text, ContractJson.Options), null);
        ApiError? error = null;
        // An error body that is not JSON leaves Error null; the status is still returned.
        try { error = JsonSerializer.Deserialize<ApiError>(text, ContractJson.Options); }
        catch (JsonException) { }
        return new Answer<T>(response.StatusCode, default, error);
    }

    public void Dispose() => http.Dispose();
}

public static class AnswerAssert
{
    /// <summary>The call failed with this code, as a client error (never a 5xx).</summary>
    public static void Refused<T>(Answer<T> answer, int code)
    {
        // Checked first, so a call that unexpectedly succeeded reports its status.
        Assert.True(answer.Error is not null, $"expected error {code}, got {(int)answer.Status}");
        Assert.Equal(code, answer.Error!.Code);
        Assert.InRange((int)answer.Status, 400, 499);
        Assert.Equal(ErrorCodes.NameOf(code), answer.Error.Error);
    }
}
