using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.Framework;

/// <summary>Values that belong to a deployment, not to the code: read from the "deployment" data file.</summary>
public sealed class DeploymentSettings
{
    public const string AssetKey = "deployment";

    /// <summary>The privacy-policy page opened in the browser.</summary>
    public string privacyURL = "";

    /// <summary>The game's title id on the hosted account backend (read through <c>QK_Social.SocialSecrets</c>).</summary>
    public string playfabID = "";

    /// <summary>The application id of the hosted real-time room service.</summary>
    public string realtimeID = "";

    /// <summary>The application id of the hosted chat service.</summary>
    public string chatID = "";

    /// <summary>The game server's address (for example "http://127.0.0.1:5080"); empty plays offline. <c>--backend</c> overrides it.</summary>
    public string backendUrl = "";

    /// <summary>The menu family the game starts with: "touch" (the default) or "desktop".</summary>
    public string menu = "";

    /// <summary>Shows the developer tools of the menus (they are always there in a Debug build).</summary>
    public bool developer;

    static DeploymentSettings? current;

    public static DeploymentSettings Current => current ??= Load();

    static DeploymentSettings Load()
    {
        var text = EngineLoop.Current.Assets.Load<TextAsset>(AssetKey);
        return (text is null ? null : JsonUtil.TryDeserialize<DeploymentSettings>(text.text, what: "Deployment settings"))
            ?? new DeploymentSettings();
    }
}

/// <summary>Whether the menus offer their developer tools: in a Debug build, or with the deployment setting "developer".</summary>
public static class DeveloperOptions
{
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    /// <summary>Tests set this to see the menus as a build with or without the tools would.</summary>
    internal static bool? Override { get; set; }

    public static bool Enabled => Override ?? (IsDebugBuild || DeploymentSettings.Current.developer);
}
