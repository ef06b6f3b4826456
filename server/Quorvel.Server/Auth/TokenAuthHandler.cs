using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Quorvel.Online.Contracts;
using Quorvel.Server.Api;

namespace Quorvel.Server.Auth;

/// <summary>
/// Authenticates <c>Authorization: Bearer</c> tokens. The path decides the audience: the room hub takes room
/// tokens, the chat hub chat tokens, every other route session tokens. Tokens are read from the header only
/// (never from the query string, which request logs would show).
/// </summary>
public sealed class TokenAuthHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, TokenService tokens)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Token";
    /// <summary>Claim holding the token's hash: the rate limiter's partition.</summary>
    public const string TokenHashClaim = "quorvel:token";
    const string FailureKey = "quorvel:auth-failure";

    public static string AudienceOf(PathString path) =>
        path.StartsWithSegments(HubRoutes.Room) ? TokenAudiences.Room
        : path.StartsWithSegments(HubRoutes.Chat) ? TokenAudiences.Chat
        : TokenService.SessionAudience;

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return AuthenticateResult.NoResult();
        string token = header["Bearer ".Length..].Trim();
        if (token.Length is 0 or > 128) return Fail(ErrorCodes.NotAuthenticated);
        var check = await tokens.CheckAsync(token, AudienceOf(Request.Path));
        if (check.PlayerId is null) return Fail(check.FailureCode);
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, check.PlayerId), new Claim(TokenHashClaim, Secrets.HashToken(token))], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    AuthenticateResult Fail(int code)
    {
        Context.Items[FailureKey] = code;
        return AuthenticateResult.Fail("token refused");
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        int code = Context.Items.TryGetValue(FailureKey, out var value) && value is int c ? c : ErrorCodes.NotAuthenticated;
        string text = code == ErrorCodes.TokenExpired ? "The token has expired; log in again." : "A valid token is needed.";
        return ApiErrors.WriteAsync(Context, code, text);
    }
}
