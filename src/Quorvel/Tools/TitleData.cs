using System.Net.Http.Headers;
using System.Net.Http.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Online.Contracts;

namespace Quorvel.Tools;

/// <summary>Title data as the tools read it: key to value text, from a local file or from the game server.</summary>
public static class TitleData
{
    /// <summary>The title-data file shipped with the game (the game server's seed).</summary>
    public const string PackagedKey = "title-data";

    /// <summary>
    /// Reads a title-data JSON object: a value that is a JSON text is taken as it stands, any other value (a
    /// number, a list, an object) as its compact JSON text, as the game server keeps it.
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static Dictionary<string, string> Parse(string json)
    {
        JToken token;
        try
        {
            token = JToken.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON: {ex.Message}", ex);
        }
        if (token is not JObject obj) throw new FormatException("not a JSON object of keys and values");
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in obj.Properties())
            data[p.Name] = p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString(Formatting.None);
        return data;
    }
}

/// <summary>
/// Reads the game server's title data with the ordinary authenticated call: a login under the tools' own
/// install id (kept in the preferences), then the title-data request with the session token. No key of any
/// kind is held by the client.
/// </summary>
public sealed class TitleDataClient : IDisposable
{
    /// <summary>The preferences key of the tools' install id on the server.</summary>
    public const string CustomIdKey = "DevTools_CustomID";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    readonly HttpClient http;

    public TitleDataClient(Uri server, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = server;
        http.Timeout = Timeout;
    }

    /// <summary>A server address the tools accept: an absolute http or https address; null (with the reason) otherwise.</summary>
    public static Uri? ParseAddress(string? text, out string? problem)
    {
        problem = null;
        if (Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        problem = "The server address must be an http:// or https:// address";
        return null;
    }

    /// <summary>The install id the tools log in with (made once, kept in the preferences).</summary>
    public static string CustomId()
    {
        var id = Preferences.GetString(CustomIdKey, "");
        if (id.Length > 0) return id;
        id = "devtools-" + Guid.NewGuid().ToString("N");
        Preferences.SetString(CustomIdKey, id);
        Preferences.Save();
        return id;
    }

    /// <summary>Logs in and asks for all title data. Fails with <see cref="HttpRequestException"/> or a time-out.</summary>
    public async Task<IReadOnlyDictionary<string, string>> GetAsync(string customId, CancellationToken cancel = default)
    {
        using var login = await http.PostAsJsonAsync(Routes.Login, new LoginRequest(customId), ContractJson.Options, cancel).ConfigureAwait(false);
        var session = await Answer<LoginResponse>(login, "login", cancel).ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Get, Routes.TitleData);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.SessionToken);
        using var answer = await http.SendAsync(request, cancel).ConfigureAwait(false);
        return (await Answer<TitleDataResponse>(answer, "title data", cancel).ConfigureAwait(false)).Data;
    }

    static async Task<T> Answer<T>(HttpResponseMessage response, string what, CancellationToken cancel)
    {
        if (!response.IsSuccessStatusCode)
        {
            var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            throw new HttpRequestException($"{what}: {(int)response.StatusCode} {response.ReasonPhrase} {Shorten(body)}".TrimEnd());
        }
        try
        {
            return await response.Content.ReadFromJsonAsync<T>(ContractJson.Options, cancel).ConfigureAwait(false)
                ?? throw new HttpRequestException($"{what}: an empty answer");
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new HttpRequestException($"{what}: an answer that does not read ({ex.Message})", ex);
        }
    }

    static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "...";

    public void Dispose() => http.Dispose();
}
