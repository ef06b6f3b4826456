/*
 * Builds two canvases under one parent: the pause menu and, at a higher order, the settings sheet
 * that lies over it. Build makes the pause side first, because the settings component takes the
 * returned menu's SettingsClosed as its closing callback. The pause buttons do not call the scene
 * switcher themselves: Callback wraps its two methods in feedback players, which are handed to the
 * menu component. The rows of the settings sheet come from DesktopSettingsScreen.Rows, so a change
 * there shows in both settings screens.
 */
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>
/// The match's pause menu (restart, exit to the menu, settings, resume) and the match's settings screen over
/// it, with the scene switcher their confirmed answers run.
/// </summary>
public static class DesktopPauseScreen
{
    public const string Name = "PauseScreen";
    public const string SettingsName = "MatchSettings";
    /// <summary>
    /// Has to stay below SettingsOrder, or the settings sheet would open behind the pause card.
    /// </summary>
    public const int PauseOrder = 50;
    public const int SettingsOrder = 60;

    public static InGameOptions Build(Node parent, InGameMenu? switcher = null)
    {
        // Without a switcher from the caller, one is made on its own node under the parent; both
        // scene callbacks below bind to whichever instance is held here.
        switcher ??= new Node("Scene Switcher", parent).AddComponent<InGameMenu>();

        var (_, screen, content, stage) = DesktopKit.Screen(Name, parent, PauseOrder);
        var scrim = Kit.Scrim(stage.Node);
        // First among the stage's children, so the scrim is drawn behind the content and not over
        // the card.
        scrim.Node.SiblingIndex = 0;
        var size = new Vector2(760, 720);
        var card = DesktopKit.Card("PauseCard", content.Node, Vector2.Zero, size);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, -20), new Vector2(0.5f, 0.5f));
        var list = DesktopKit.List("Buttons", card.Node, Spacing.S + 4);
        var title = Kit.Text("Title", list.Node, K.Pause_Title, TypeScale.Title, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        title.fontStyle = FontStyle.Bold;
        title.Sized(height: 110);
        CustomButton Entry(string name, string key, string icon, bool primary = false) =>
            (primary ? Kit.PrimaryButton(name, list.Node, key, null, icon) : Kit.SecondaryButton(name, list.Node, key, null, icon)).Sized(height: 112);
        var restart = Entry("Restart", K.Button_Restart, Icons.Undo);
        var exit = Entry("ExitToMain", K.Button_ExitToMenu, Icons.Home);
        var options = Entry("PauseOptions", K.Menu_Settings, Icons.Settings);
        var resume = Entry("Resume", K.Button_Resume, Icons.Play, primary: true);
        // Under the card, clear of the match screen's buttons in the corners.
        var hints = DesktopKit.Hints(content.Node, (IconType.Play, K.Hint_Select), (IconType.Back, K.Button_Resume));
        // The card is 720 high and sits 20 above the middle, so its lower edge is 720 / 2 - 20 =
        // 340 below it; Spacing.M is the gap under that edge.
        Centre(hints, new Vector2(0, size.Y / 2 - 20 + Spacing.M));
        DesktopKit.NoAutoNavigation(screen);

        var toMenu = Callback("MainMenu", screen, switcher.BackToMainMenu);
        var again = Callback("RestartGame", screen, switcher.RestartGame);
        var pause = screen.AddComponent(new InGameOptions
        {
            Restart = restart, ExitToMain = exit, Options = options, Resume = resume,
            mainMenu = toMenu, restartGame = again,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
        });

        var settings = Kit.Canvas(SettingsName, parent, portrait: false, SettingsOrder);
        // An opaque sheet: the page's header stands where the match screen's cards are.
        var back = Kit.Scrim(settings.Node);
        // White leaves the backdrop sprite untinted, in place of the scrim's own colour.
        back.color = Color.white;
        back.sprite = Kit.BackdropSprite;
        var frame = UIFactory.Node("Frame", settings.Node);
        // A column of the reference width and full height, held at the middle, so the header and
        // card keep their places on a wider canvas.
        frame.anchorMin = new Vector2(0.5f, 0);
        frame.anchorMax = new Vector2(0.5f, 1);
        frame.sizeDelta = new Vector2(Kit.LandscapeReference.X, 0);
        DesktopKit.Header(frame.Node, K.Menu_Settings, Icons.Settings);
        var f = DesktopSettingsScreen.Rows(frame.Node, "InGame", out var close, out var save);
        var settingsHints = DesktopKit.Hints(frame.Node, (IconType.Next, K.Option_Save), (IconType.Back, K.Button_Back));
        // 150 and 790 repeat the top and height of the card in DesktopSettingsScreen.Rows; change
        // them together, or the hints overlap the card or drift from it.
        Centre(settingsHints, new Vector2(0, 150 + 790 + Spacing.S), top: true);
        DesktopKit.NoAutoNavigation(settings.Node);
        settings.Node.AddComponent(new OptionsMenuInGame
        {
            language = f.language, volume = f.volume, sound = f.sound, screenFormat = f.screenFormat,
            screenResolution = f.screenResolution, close = close, save = save, onClosed = pause.SettingsClosed,
        });
        return pause;
    }

    /// <summary>A row of hints centred across its parent, its top at <paramref name="offset"/> below the middle (or the top).</summary>
    static void Centre(RectTransform hints, Vector2 offset, bool top = false)
    {
        // The pivot is the middle of the row's upper edge, so the offset gives where the row
        // begins and not its centre.
        hints.Place(new Vector2(0.5f, top ? 0 : 0.5f), new Vector2(1200, 84), offset, new Vector2(0.5f, 0));
        if (hints.Node.GetComponent<HorizontalLayoutGroup>() is { } row) row.childAlignment = TextAnchor.MiddleCenter;
    }

    static FeedbackPlayer Callback(string name, Node parent, Action action)
    {
        var player = new Node(name, parent).AddComponent<FeedbackPlayer>();
        // Unscaled time lets the callback run even when the game's time scale is zero.
        player.unscaledTime = true;
        player.Add(new CallbackStep { callback = action });
        return player;
    }
}
