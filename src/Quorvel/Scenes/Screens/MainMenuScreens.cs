using System.Numerics;
using QK_events;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.UI.Kit;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Scenes.Screens;

/// <summary>The "MainMenu" template of each family: the first menu, its pop-up host and the menu's small pop-ups.</summary>
public static class MainMenuScreens
{
    public const string TouchRoot = "MainMenu_Mobile";
    public const string DesktopRoot = "MainMenu_Desktop";

    /// <summary>The touch family's first menu, in a portrait canvas.</summary>
    public static Node Touch(Node? parent)
    {
        var root = new Node(TouchRoot, parent);
        var menu = root.AddComponent<StartMenu>();
        var canvas = Kit.Canvas("Canvas", root, portrait: true);
        Kit.Backdrop(canvas.Node);
        var col = Kit.Column("Column", canvas.Node, Shape.ColumnWidth, Spacing.M, TextAnchor.UpperCenter, top: Spacing.XL, bottom: Spacing.XL);

        Kit.Spacer(col.Node, 0, 1);
        var mark = BootScreen.Mark(col.Node, 360);
        mark.Sized(360, 360);
        var name = Kit.Text("Name", col.Node, K.Game_Name, TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.Sized(height: 150);
        Kit.Text("Tagline", col.Node, K.Menu_Tagline, TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter);
        Kit.Spacer(col.Node, 0, 1);

        Kit.Text("SinglePlayer", col.Node, K.Menu_SinglePlayer, TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false).Sized(height: 60);
        var levels = KitDialogs.ButtonRow("Levels", col.Node);
        Kit.PrimaryButton("Easy", levels.Node, K.Difficulty_Easy, () => menu.PlayComputer(AIDifficulty.Easy)).InRow();
        Kit.PrimaryButton("Medium", levels.Node, K.Difficulty_Medium, () => menu.PlayComputer(AIDifficulty.Medium)).InRow();
        Kit.PrimaryButton("Hard", levels.Node, K.Difficulty_Hard, () => menu.PlayComputer(AIDifficulty.Hard)).InRow();
        Kit.Spacer(col.Node, Spacing.S, 0);
        Kit.SecondaryButton("Local", col.Node, K.Menu_Local, menu.PlayLocal, Icons.TwoPlayers).Sized(height: Shape.ButtonHeight);
        Kit.Spacer(col.Node, 0, 1);

        InfoButtons(col.Node, menu);
        Kit.Toast("Toast", canvas.Node);

        // The touch host runs the small pop-ups' set-up with its own.
        var popUps = MenuPopUpScreens.Build(root, portrait: true);
        PopUpHostScreen.Build(root, MenuFamily.Touch, portrait: true, smallPopUps: popUps);
        return root;
    }

    /// <summary>The desktop family's menus, in a landscape canvas, driven by keyboard, gamepad or mouse.</summary>
    public static Node Desktop(Node? parent) => Screens.Desktop.DesktopMenuScreens.Build(parent, DesktopRoot);

    /// <summary>The round buttons of the menu's small pop-ups, and quitting.</summary>
    static void InfoButtons(Node parent, StartMenu menu)
    {
        var row = Kit.Row("Info", parent, Spacing.M);
        row.Sized(height: Shape.IconButton + Spacing.S);
        Kit.IconButton("Language", row.Node, Icons.Language, () => GameEventUtils.RaiseEvent<OpenLanguageSelection>(null)).Sized(Shape.IconButton, Shape.IconButton);
        Kit.IconButton("Rules", row.Node, Icons.Rules, () => GameEventUtils.RaiseEvent<OpenRulesEvent>(null)).Sized(Shape.IconButton, Shape.IconButton);
        Kit.IconButton("Credits", row.Node, Icons.Credits, () => GameEventUtils.RaiseEvent<OpenCreditsEvent>(null)).Sized(Shape.IconButton, Shape.IconButton);
        Kit.IconButton("Privacy", row.Node, Icons.Privacy, () => GameEventUtils.RaiseEvent<OpenIDFA>(null)).Sized(Shape.IconButton, Shape.IconButton);
        Kit.IconButton("Exit", row.Node, Icons.Exit, menu.AskExit).Sized(Shape.IconButton, Shape.IconButton);
    }
}
