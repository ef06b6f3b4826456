/*
 * Hands out random tokens and checks them later. Both issue methods store the token's hash with
 * its player, audience and expiry, and return the plain token, which cannot be read back from the
 * record. CheckAsync hashes the presented token the same way, so the store can match it by hash.
 */
using Quorvel.Online.Contracts;
using Quorvel.Server.Storage;

namespace Quorvel.Server.Auth;

/// <summary>Issues session and hub tokens; the store keeps their hashes.</summary>
public sealed class TokenService(IGameStore store, TimeProvider clock)
{
    /// <summary>
    /// Sets a new session's first expiry and is passed to the store on each session check; hub
    /// tokens pass null there.
    /// </summary>
    public static readonly TimeSpan SessionIdle = TimeSpan.FromHours(24);
    public static readonly TimeSpan HubTokenLifetime = TimeSpan.FromSeconds(TokenAudiences.LifetimeSeconds);
    public const string SessionAudience = "session";

    public async Task<string> IssueSessionAsync(string playerId)
    {
        var token = Secrets.NewToken();
        var now = clock.GetUtcNow();
        await store.StoreTokenAsync(new TokenRecord(Secrets.HashToken(token), playerId, SessionAudience, now, now + SessionIdle));
        return token;
    }

    public async Task<RealtimeTokenResponse> IssueHubTokenAsync(string playerId, string audience)
    {
        var token = Secrets.NewToken();
        var now = clock.GetUtcNow();
        // Computed once so the stored record and the response carry the same expiry.
        var expires = now + HubTokenLifetime;
        await store.StoreTokenAsync(new TokenRecord(Secrets.HashToken(token), playerId, audience, now, expires));
        return new RealtimeTokenResponse(token, audience, expires);
    }

    /// <summary>Checks a presented token for the audience its path needs.</summary>
    public Task<TokenCheck> CheckAsync(string token, string audience) =>
        store.CheckTokenAsync(Secrets.HashToken(token), audience, clock.GetUtcNow(), audience == SessionAudience ? SessionIdle : null);
}
