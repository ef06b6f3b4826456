using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>
/// The "HUD", "LoadingMatch" and "LoadingMenu" templates of each family until the match screens exist: the
/// plain match controls with a way back to the menu, and a loading card.
/// </summary>
public static class PlaceholderScreens
{
    public static Node Hud(Node? parent, MenuFamily family)
    {
        bool portrait = family == MenuFamily.Touch;
        var root = new Node("HUD", parent);
        new Node("Match Buttons", root).AddComponent<MatchButtons>();
        root.AddComponent<MatchResultBooking>();
        var menu = root.AddComponent<MatchMenu>();
        var canvas = Kit.Canvas("Menu Canvas", root, portrait, 20);
        var leave = Kit.IconButton("Leave", canvas.Node, Icons.Home, menu.AskLeave);
        leave.rectTransform.Place(Vector2.Zero, new Vector2(Shape.IconButton, Shape.IconButton), new Vector2(Spacing.M, Spacing.M), Vector2.Zero);
        PopUpHostScreen.Build(root, family, portrait, toMenu: GameScenes.ToMenu, restart: () => EngineLoop.Current.Scenes.LoadScene(GameScenes.GameScene));
        return root;
    }

    public static Node Loading(Node? parent, string name, MenuFamily family)
    {
        var canvas = Kit.Canvas(name, parent, family == MenuFamily.Touch, 900);
        Kit.Backdrop(canvas.Node);
        var mark = BootScreen.Mark(canvas.Node, 300);
        mark.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -80));
        var text = Kit.Text("Text", canvas.Node, K.Loading, TypeScale.Heading, Palette.TextMuted, TextAnchor.MiddleCenter, fit: true, wrap: false);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 90), new Vector2(0, 160));
        return canvas.Node;
    }
}
