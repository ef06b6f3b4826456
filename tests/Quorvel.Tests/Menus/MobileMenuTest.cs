using QK_events;
using Quorvel.Engine;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

/// <summary>The real start-up into the portrait menu in a 540×960 headless window, with taps by node name.</summary>
public abstract class MobileMenuTest : SocialTest
{
    protected MobileMenuTest() => Screen.SetSize(540, 960);

    protected static InputManager Input => InputManager.Instance;

    /// <summary>The back stack's actions, top first.</summary>
    protected static string[] Stack => Input.BackActionNames.ToArray();

    protected static T Find<T>() where T : class => Node.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Boots to the menu and lets its start-up sequence end.</summary>
    protected void Boot()
    {
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        // A returning player: the first run's tutorial game is behind them.
        Quorvel.Framework.GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(Host.Loop, MenuFamily.Touch);
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<MainMenuDefault_Mobile>() is not null, 900), "the menu never showed");
        Host.StepSeconds(1.5f);
    }

    /// <summary>A tap on a node found by name, and the frames its answer takes.</summary>
    protected void Tap(string name, float seconds = 0.5f)
    {
        Assert.True(Host.ClickNode(name), $"no '{name}' on screen");
        Host.StepSeconds(seconds);
    }

    protected void Back(float seconds = 0.5f)
    {
        Host.PressKey(Key.Escape);
        Host.StepSeconds(seconds);
    }

    protected new void NewRun()
    {
        base.NewRun();
        Screen.SetSize(540, 960);
    }
}
