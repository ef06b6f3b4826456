using QK_events;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.Hosted;

/// <summary>
/// The game server the hosted services talk to: its HTTP calls, its hubs and the inbox where their answers
/// wait for the frame. One per run when a backend address is configured (<see cref="Current"/>); without one
/// the game stays offline.
/// </summary>
public sealed class HostedBackend
{
    /// <summary>The preference that keeps this installation's custom id (a random GUID, never a hardware id).</summary>
    public const string InstallIdKey = "InstallId";

    public HostedBackend(IBackendTransport http, IHubTransport hubs)
    {
        Inbox = new HostedInbox();
        Api = new BackendClient(http, Inbox);
        Hubs = hubs;
    }

    public HostedInbox Inbox { get; }
    public BackendClient Api { get; }
    public IHubTransport Hubs { get; }

    /// <summary>The configured backend of this run; null plays offline.</summary>
    public static HostedBackend? Current { get; set; }

    /// <summary>The server at an address (HTTP for the calls, SignalR over WebSockets for the hubs).</summary>
    public static HostedBackend At(Uri address) => new(new HttpBackendTransport(address), new SignalRHubTransport(address));

    /// <summary>
    /// Chooses the backend of this run: the launch option when given, else the deployment setting "backendUrl";
    /// neither leaves the game offline. An address that is not an absolute http(s) one is logged and ignored.
    /// </summary>
    public static void Configure(string? launchOption)
    {
        var text = !string.IsNullOrWhiteSpace(launchOption) ? launchOption : DeploymentSettings.Current.backendUrl;
        Current = null;
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!TryParseAddress(text, out var address))
        {
            Log.Error("The backend address is not an absolute http or https address; the game plays offline");
            return;
        }
        Log.Info($"Backend: {address.GetLeftPart(UriPartial.Authority)}");
        Current = At(address);
    }

    /// <summary>True for an absolute http or https address without user information.</summary>
    public static bool TryParseAddress(string text, out Uri address)
    {
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.UserInfo.Length == 0)
        {
            address = uri;
            return true;
        }
        address = null!;
        return false;
    }

    /// <summary>This installation's custom id, made and saved on first use.</summary>
    public static string InstallId()
    {
        var id = Preferences.GetString(InstallIdKey);
        if (Guid.TryParse(id, out _)) return id;
        id = Guid.NewGuid().ToString("D");
        Preferences.SetString(InstallIdKey, id);
        Preferences.Save();
        return id;
    }

    // Connection news shared by the hosted services ---------------------------------------------------------

    /// <summary>A backend or hub call succeeded: the service is reachable.</summary>
    public static void Reachable() => GameEventUtils.RaiseEvent<ConnectionChangedEvent, bool>(typeof(HostedBackend), true);

    /// <summary>The service is unreachable.</summary>
    public static void Unreachable() => GameEventUtils.RaiseEvent<ConnectionChangedEvent, bool>(typeof(HostedBackend), false);

    /// <summary>Error 1123 marks the service unreachable; other failures say nothing of the connection.</summary>
    public static void HandleError(BackendError error)
    {
        if (error.Error == ErrorCodes.ServiceUnavailable) Unreachable();
    }
}
