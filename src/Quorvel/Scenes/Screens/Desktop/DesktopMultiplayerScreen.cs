/*
 * Builds the multiplayer setup as one centred card: a row of two mode buttons, two pickers, and
 * back and play at the bottom. Build stacks these in a vertical list and hands them to an MPMenu
 * on the screen node, which is returned to the caller. Mode makes each mode button with a hidden
 * mark, and leaves that mark to a ModeLook component.
 */
using System.Numerics;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens.Desktop;

/// <summary>The multiplayer screen: the two modes (this device, online), the victory condition and time limit, back and play.</summary>
public static class DesktopMultiplayerScreen
{
    public const string Name = "MultiplayerScreen";

    public static MPMenu Build(Node parent)
    {
        var (_, screen, content, _) = DesktopKit.Screen(Name, parent);
        DesktopKit.Header(content.Node, K.Menu_Multiplayer, Icons.TwoPlayers);
        var size = new Vector2(1120, 720);
        // Centred in the 1920 reference width: (1920 − 1120) / 2 = 400 units from the left.
        var card = DesktopKit.Card("MPCard", content.Node, new Vector2((1920 - size.X) / 2, 200), size);
        var list = DesktopKit.List("Rows", card.Node, Spacing.M);
        // The width inside the list's padding, which is Spacing.L by default on both sides; the
        // two must change together.
        float w = size.X - Spacing.L * 2;

        var modes = Kit.Row("Modes", list.Node, Spacing.M);
        modes.Sized(height: 180);
        modes.Node.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = true;
        var local = Mode("MPLocal", modes.Node, K.Menu_Local, Icons.TwoPlayers);
        var online = Mode("MPOnline", modes.Node, K.Menu_Online, Icons.Language);
        var victory = DesktopKit.Picker("MPVictory", list.Node, K.Setup_Victory, w);
        // The options are the enum's member names in order of their values, so a new member
        // becomes a new option here.
        victory.SetOptions(Enum.GetNames<VictoryCondition>());
        var time = DesktopKit.Picker("MPTimeLimit", list.Node, K.Setup_Time, w);
        time.display = DesktopPlayScreen.TimeText;
        time.SetOptions(Enum.GetNames<TimeLimit>());
        // Takes up the height left over, which keeps the action buttons at the card's bottom.
        Kit.Spacer(list.Node, 0, 1);
        var (close, play) = DesktopKit.Actions(list.Node, "MPClose", K.Button_Back, "MPPlay", K.Button_Play, Icons.Play);

        DesktopKit.Hints(content.Node, (IconType.Play, K.Hint_Select), (IconType.Next, K.Button_Play), (IconType.Back, K.Button_Back));
        // Comes after the modes, pickers and actions, since it changes only controls already under
        // the screen.
        DesktopKit.NoAutoNavigation(screen);
        return screen.AddComponent(new MPMenu
        {
            victoryCondition = victory, timeLimit = time, online = online, local = local, close = close, play = play,
            openFeel = DesktopKit.Slide("Open", screen, new Vector2(0, 40), Vector2.Zero),
        });
    }

    /// <summary>A mode button: icon and name, with the gold mark while its mode is chosen.</summary>
    static CustomButton Mode(string name, Node parent, string key, string icon)
    {
        var (rt, bg, ring) = Kit.ButtonShell(name, parent, new Vector2(500, 180), Palette.SurfaceRaised, Shape.Radius);
        rt.Sized(0, 180, 1);
        var glyph = Kit.Icon("Icon", rt.Node, icon, 72, Palette.Accent);
        glyph.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(72, 72), new Vector2(0, 22), new Vector2(0.5f, 0));
        var label = Kit.Text("Text", rt.Node, key, TypeScale.Body, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        // The top inset of 100 clears the icon, which ends at 22 + 72 = 94, and leaves 180 − 100 −
        // 14 = 66 units for the text.
        label.rectTransform.Stretch(Spacing.M, 100, Spacing.M, 14);
        var mark = UIFactory.Image("Chosen", rt.Node, Palette.Primary, null, Shapes.Ring);
        mark.type = Image.Type.Sliced;
        // Draws the outline alone, so the mark does not cover the icon and name beneath it.
        mark.fillCenter = false;
        mark.pixelsPerUnitMultiplier = Shapes.RadiusMultiplier(Shape.Radius);
        mark.rectTransform.Stretch();
        mark.raycastTarget = false;
        var check = Kit.Icon("Check", mark.Node, Icons.Confirm, 48, Palette.Primary);
        check.rectTransform.Place(new Vector2(1, 0), new Vector2(48, 48), new Vector2(-16, 16), new Vector2(1, 0));
        // The check is a child of the mark, so this one switch hides both until the mode is
        // chosen.
        mark.Node.SetActive(false);
        var button = Kit.Finish(rt, bg, ring, new CustomButton());
        button.Node.AddComponent(new ModeLook { mark = mark.Node });
        return button;
    }
}
