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

/// <summary>The "MainMenu" template of each family: the portrait menu of the touch family, and the first menu of the desktop family with its pop-up host and the menu's small pop-ups.</summary>
public static class MainMenuScreens
{
    public const string TouchRoot = "MainMenu_Mobile";
    public const string DesktopRoot = "MainMenu_Desktop";

    /// <summary>The touch family's portrait menu.</summary>
    public static Node Touch(Node? parent) => MobileMenuScreen.Build(parent);

    /// <summary>The desktop family's first menu, in a landscape canvas, driven by keyboard, gamepad or mouse.</summary>
    public static Node Desktop(Node? parent)
    {
        var root = new Node(DesktopRoot, parent);
        var menu = root.AddComponent<StartMenu>();
        var canvas = Kit.Canvas("Canvas", root, portrait: false);
        Kit.Backdrop(canvas.Node);

        var brand = UIFactory.Node("Brand", canvas.Node);
        brand.Place(new Vector2(0.28f, 0.5f), new Vector2(860, 900), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var mark = BootScreen.Mark(brand.Node, 420);
        mark.Place(new Vector2(0.5f, 0), new Vector2(420, 420), new Vector2(0, 60), new Vector2(0.5f, 0));
        var name = Kit.Text("Name", brand.Node, K.Game_Name, TypeScale.Display, Palette.Text, TextAnchor.MiddleCenter, fit: true, wrap: false);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, 160), new Vector2(0, 520), new Vector2(0.5f, 0));
        var tagline = Kit.Text("Tagline", brand.Node, K.Menu_Tagline, TypeScale.Body, Palette.TextMuted, TextAnchor.UpperCenter);
        tagline.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, 140), new Vector2(0, 700), new Vector2(0.5f, 0));

        var list = UIFactory.Node("List", canvas.Node);
        list.Place(new Vector2(0.72f, 0.5f), new Vector2(820, 940), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var v = list.Node.AddComponent<VerticalLayoutGroup>();
        v.spacing = Spacing.S;
        v.childAlignment = TextAnchor.MiddleCenter;
        v.childForceExpandHeight = false;
        Kit.Text("SinglePlayer", list.Node, K.Menu_SinglePlayer, TypeScale.Caption + 4, Palette.TextMuted, TextAnchor.MiddleLeft, fit: true, wrap: false).Sized(height: 60);
        var easy = Kit.ListRow("Easy", list.Node, K.Difficulty_Easy, Icons.Computer, () => menu.PlayComputer(AIDifficulty.Easy)).Sized(height: Shape.RowHeight);
        Kit.ListRow("Medium", list.Node, K.Difficulty_Medium, Icons.Computer, () => menu.PlayComputer(AIDifficulty.Medium)).Sized(height: Shape.RowHeight);
        Kit.ListRow("Hard", list.Node, K.Difficulty_Hard, Icons.Computer, () => menu.PlayComputer(AIDifficulty.Hard)).Sized(height: Shape.RowHeight);
        Kit.Spacer(list.Node, Spacing.S, 0);
        Kit.ListRow("Local", list.Node, K.Menu_Local, Icons.TwoPlayers, menu.PlayLocal).Sized(height: Shape.RowHeight);
        Kit.Spacer(list.Node, Spacing.M, 0);
        InfoButtons(list.Node, menu);
        root.AddComponent(new FirstFocus { target = easy });

        var popUps = MenuPopUpScreens.Build(root, portrait: false);
        popUps.SetUp();
        PopUpHostScreen.Build(root, MenuFamily.Desktop, portrait: false);
        return root;
    }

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

/// <summary>Gives a keyboard and gamepad screen its first focused control as soon as it shows.</summary>
public sealed class FirstFocus : Component
{
    public Selectable? target;

    protected override void Start()
    {
        if (target is { IsDestroyed: false }) target.Select();
    }
}
