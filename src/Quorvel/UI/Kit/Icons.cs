/*
 * Turns readable icon names into text that a label can draw with one shared icon font. A caller
 * such as Kit.Icon passes a name, usually one of the constants here, to Glyph, which looks up its
 * code point in CodePoints and returns it as a string; the label must also take Font, since the
 * character stands for the picture in that font. The same table supplies the glyph list when the
 * font is first made, so text and font agree. A new icon therefore starts with a row in the table,
 * and a constant then refers to that row by its exact key.
 */
using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.UI.Kit;

/// <summary>
/// The icons the game draws, from the Material Icons font (assets/fonts/MaterialIcons-Regular.ttf, Apache
/// License 2.0): each name with its code point. The font is loaded with these glyphs only.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Must stay a relative path: Font joins it to Application.assetsPath, and Path.Combine drops
    /// the first part when the second is rooted.
    /// </summary>
    public const string FontFile = "fonts/MaterialIcons-Regular.ttf";

    /// <summary>The pixel size glyphs are rendered at (icons are drawn at this size or smaller).</summary>
    public const int BaseSize = 96;

    /// <summary>Icon name to code point.</summary>
    public static readonly IReadOnlyDictionary<string, int> CodePoints = new Dictionary<string, int>
    {
        ["arrow_back"] = 0xE5C4,
        ["play_arrow"] = 0xE037,
        ["undo"] = 0xE166,
        ["skip_next"] = 0xE044,
        ["pause"] = 0xE034,
        ["check"] = 0xE5CA,
        ["close"] = 0xE5CD,
        ["check_circle"] = 0xE86C,
        ["chevron_left"] = 0xE5CB,
        ["chevron_right"] = 0xE5CC,
        ["palette"] = 0xE40A,
        ["person"] = 0xE7FD,
        ["settings"] = 0xE8B8,
        ["language"] = 0xE894,
        ["gavel"] = 0xE90E,
        ["info"] = 0xE88E,
        ["help"] = 0xE887,
        ["privacy_tip"] = 0xF0DC,
        ["wifi_off"] = 0xE648,
        ["keyboard_return"] = 0xE31B,
        ["sports_esports"] = 0xEA28,
        ["mouse"] = 0xE323,
        ["smart_toy"] = 0xF06C,
        ["group"] = 0xE7EF,
        ["emoji_events"] = 0xEA23,
        ["menu_book"] = 0xEA19,
        ["star"] = 0xE838,
        ["exit_to_app"] = 0xE879,
        ["home"] = 0xE88A,
        ["circle"] = 0xEF4A,
        ["flag"] = 0xE153,
        ["music_note"] = 0xE405,
        ["music_off"] = 0xE440,
        ["volume_up"] = 0xE050,
        ["volume_off"] = 0xE04F,
        ["vibration"] = 0xE62D,
        ["mobile_off"] = 0xE0CE,
        ["notifications"] = 0xE7F4,
        ["notifications_off"] = 0xE7F6,
        ["view_in_ar"] = 0xE9FE,
        ["grid_view"] = 0xE9B0,
        ["lock"] = 0xE897,
        ["lock_open"] = 0xE898,
        ["lock_reset"] = 0xEADE,
        ["extension"] = 0xE87B,
        ["storefront"] = 0xEA12,
        ["leaderboard"] = 0xF20C,
        ["monetization_on"] = 0xE263,
        ["diamond"] = 0xEAD5,
        ["timer"] = 0xE425,
        ["mail"] = 0xE158,
        ["login"] = 0xEA77,
        ["expand_more"] = 0xE5CF,
        ["autorenew"] = 0xE863,
        ["mood"] = 0xE7F2,
        ["wifi"] = 0xE63E,
        ["hourglass_empty"] = 0xE88B,
        ["replay"] = 0xE042,
        ["person_add"] = 0xE7FE,
        ["person_remove"] = 0xEF66,
        ["edit"] = 0xE3C9,
        ["delete"] = 0xE872,
        ["share"] = 0xE80D,
        ["arrow_forward"] = 0xE5C8,
        ["school"] = 0xE80C,
        ["touch_app"] = 0xE913,
    };

    /// <summary>
    /// The constants from here on name an icon by its use on screen, and each value must equal a
    /// key of CodePoints, letter for letter. The compiler does not check this; a mismatch shows up
    /// when Glyph is called. Kit.TitleBar uses this one for its back button.
    /// </summary>
    public const string Back = "arrow_back";
    public const string Play = "play_arrow";
    public const string Undo = "undo";
    public const string Next = "skip_next";
    public const string Pause = "pause";
    public const string Check = "check";
    public const string Close = "close";
    public const string Confirm = "check_circle";
    public const string TabLeft = "chevron_left";
    /// <summary>
    /// Kit.ListRow also draws this at the right end of its rows, so another picture here changes
    /// those lists as well as any tabs.
    /// </summary>
    public const string TabRight = "chevron_right";
    public const string Customize = "palette";
    public const string Profile = "person";
    public const string Settings = "settings";
    public const string Language = "language";
    public const string Rules = "gavel";
    public const string Credits = "info";
    public const string Privacy = "privacy_tip";
    public const string NoWifi = "wifi_off";
    public const string Enter = "keyboard_return";
    public const string Gamepad = "sports_esports";
    public const string Mouse = "mouse";
    public const string Computer = "smart_toy";
    public const string TwoPlayers = "group";
    public const string Trophy = "emoji_events";
    public const string Book = "menu_book";
    public const string Star = "star";
    public const string Exit = "exit_to_app";
    public const string Home = "home";
    public const string Dot = "circle";
    public const string Flag = "flag";
    public const string Music = "music_note";
    public const string MusicOff = "music_off";
    public const string Sound = "volume_up";
    public const string SoundOff = "volume_off";
    public const string Vibration = "vibration";
    /// <summary>
    /// The key does not follow the "_off" pattern of its neighbours: the table has no
    /// "vibration_off", so that spelling would draw nothing.
    /// </summary>
    public const string VibrationOff = "mobile_off";
    public const string Notifications = "notifications";
    public const string NotificationsOff = "notifications_off";
    public const string View3D = "view_in_ar";
    public const string View2D = "grid_view";
    public const string Lock = "lock";
    public const string Unlock = "lock_open";
    public const string ResetLocks = "lock_reset";
    public const string Challenge = "extension";
    public const string Store = "storefront";
    public const string Ranked = "leaderboard";
    public const string Coins = "monetization_on";
    public const string Gems = "diamond";
    public const string Timer = "timer";
    public const string Mail = "mail";
    public const string Login = "login";
    public const string Help = "help";
    public const string More = "expand_more";
    public const string Spin = "autorenew";
    public const string Emote = "mood";
    /// <summary>
    /// Shares the key "timer" with Timer, so both draw the same picture; to tell them apart, give
    /// one of them another key from the table.
    /// </summary>
    public const string Clock = "timer";
    public const string Connected = "wifi";
    public const string Waiting = "hourglass_empty";
    public const string Retry = "replay";
    public const string AddFriend = "person_add";
    public const string RemoveFriend = "person_remove";
    public const string Edit = "edit";
    public const string Delete = "delete";
    public const string Share = "share";
    public const string Forward = "arrow_forward";
    public const string Tutorial = "school";
    public const string Tap = "touch_app";

    /// <summary>
    /// Null until Font is first read, then kept, so labels share one font instead of loading the
    /// file for each icon.
    /// </summary>
    static Font? font;

    /// <summary>The icon font, made on first use with only the glyphs above.</summary>
    public static Font Font => font ??= new Font(Path.Combine(Application.assetsPath, FontFile), BaseSize, CodePoints.Values);

    /// <summary>The text that draws an icon in the icon font; an unknown name is logged and draws nothing.</summary>
    public static string Glyph(string name)
    {
        // The lookup is case-sensitive: "arrow_back" is found, "Arrow_Back" is not. The table's
        // values all lie between 0xE000 and 0xFFFF, so each gives a string of one char; a value in
        // the surrogate range or above 0x10FFFF would make ConvertFromUtf32 throw.
        if (CodePoints.TryGetValue(name, out var cp)) return char.ConvertFromUtf32(cp);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"Icon '{name}' is not in the icon table"));
        // Returning a string here, not throwing, lets Kit.Icon finish its label at the requested
        // size, so a misspelt name leaves a blank space in the layout and the log entry tells
        // which name it was.
        return "";
    }
}
