using System.Net.Http.Headers;
using System.Text;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>One HTTP call of the game server: method, path (with query), JSON body and the session token.</summary>
public sealed record BackendRequest(HttpMethod Method, string Path, string? Json, string? Token);

/// <summary>The status and body of an answer.</summary>
public sealed record BackendReply(int Status, string Body);

/// <summary>
/// Carries calls to the game server. A call that cannot reach it (refused, broken, timed out) fails its task;
/// the client maps that to <see cref="ErrorCodes.ServiceUnavailable"/>.
/// </summary>
public interface IBackendTransport
{
    Task<BackendReply> SendAsync(BackendRequest request);
}

/// <summary>The HTTP transport over one <see cref="HttpClient"/>.</summary>
public sealed class HttpBackendTransport : IBackendTransport, IDisposable
{
    /// <summary>A call that has no answer after this long counts as failed.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    readonly HttpClient http;

    public HttpBackendTransport(Uri baseAddress)
    {
        http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = baseAddress,
            Timeout = Timeout,
        };
    }

    public async Task<BackendReply> SendAsync(BackendRequest request)
    {
        using var message = new HttpRequestMessage(request.Method, request.Path);
        if (request.Json is not null) message.Content = new StringContent(request.Json, Encoding.UTF8, "application/json");
        if (request.Token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", request.Token);
        using var response = await http.SendAsync(message).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        return new BackendReply((int)response.StatusCode, body);
    }

    public void Dispose() => http.Dispose();
}

/// <summary>A failed backend call: the numeric code, the code's name and a readable text.</summary>
public sealed record BackendError(int Error, string ErrorName, string ErrorMessage)
{
    /// <summary>The failure as one line for the log.</summary>
    public string GenerateErrorReport() => $"{ErrorName} ({Error}): {ErrorMessage}";

    /// <summary>The server could not be reached or did not answer in time.</summary>
    public static BackendError Unavailable(string why) =>
        new(ErrorCodes.ServiceUnavailable, ErrorCodes.NameOf(ErrorCodes.ServiceUnavailable), why);

    public override string ToString() => GenerateErrorReport();
}
