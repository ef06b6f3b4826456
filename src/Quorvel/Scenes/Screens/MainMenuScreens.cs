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

/// <summary>The "MainMenu" template of each family: the portrait menu of the touch family, the gamepad and keyboard menus of the desktop family.</summary>
public static class MainMenuScreens
{
    public const string TouchRoot = "MainMenu_Mobile";
    public const string DesktopRoot = "MainMenu_Desktop";

    /// <summary>The touch family's portrait menu.</summary>
    public static Node Touch(Node? parent) => MobileMenuScreen.Build(parent);

    /// <summary>The desktop family's menus, in a landscape canvas, driven by keyboard, gamepad or mouse.</summary>
    public static Node Desktop(Node? parent) => Screens.Desktop.DesktopMenuScreens.Build(parent, DesktopRoot);
}
