using System.Text.RegularExpressions;
using Quorvel.Engine;
using Quorvel.Framework;

namespace QK_Social;

/// <summary>
/// The identifiers the hosted services present to their providers, taken once from the deployment settings.
/// They name the game to the services and are not secrets; a value of the wrong form is logged and left empty.
/// </summary>
public static class SocialSecrets
{
    static readonly Regex TitleForm = new("^[0-9A-F]{5}$", RegexOptions.CultureInvariant);
    static readonly Regex UuidForm = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", RegexOptions.CultureInvariant);

    /// <summary>The game's title id on the hosted account backend: five upper-case hexadecimal digits.</summary>
    public static readonly string PlayfabID = Checked(nameof(PlayfabID), DeploymentSettings.Current.playfabID, TitleForm);

    /// <summary>The application id of the hosted real-time room service: a lower-case UUID.</summary>
    public static readonly string RealtimeID = Checked(nameof(RealtimeID), DeploymentSettings.Current.realtimeID, UuidForm);

    /// <summary>The application id of the hosted chat service: a lower-case UUID.</summary>
    public static readonly string ChatID = Checked(nameof(ChatID), DeploymentSettings.Current.chatID, UuidForm);

    /// <summary>The value when it has the expected form; empty (logged) otherwise. Empty means not configured.</summary>
    internal static string Checked(string name, string? value, Regex form)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (form.IsMatch(value)) return value;
        Log.Error($"Deployment setting {name} does not have the expected form; it is left empty");
        return "";
    }

    internal static bool IsTitleId(string value) => TitleForm.IsMatch(value);
    internal static bool IsApplicationId(string value) => UuidForm.IsMatch(value);
}
