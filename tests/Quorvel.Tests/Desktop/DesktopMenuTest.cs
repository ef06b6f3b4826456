using System.Numerics;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Tests.Desktop;

/// <summary>The gamepad and keyboard menus in a 1280×720 headless window: built alone, or reached by the real start-up.</summary>
public abstract class DesktopMenuTest : SocialTest
{
    /// <summary>A gamepad is plugged in before the input readers are made (they take the pads present then).</summary>
    protected DesktopMenuTest()
    {
        Screen.SetSize(1280, 720);
        Host.ConnectGamepad(0);
        Host.Step();
    }

    protected static InputManager Input => InputManager.Instance;

    protected static T Find<T>() where T : class => Node.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>The menus alone, with the translation table loaded, past the title's set-up delay.</summary>
    protected MainMenu Menus()
    {
        _ = Input;
        GameScenes.Register(Host.Loop, MenuFamily.Desktop);
        Host.StepUntil(() => Quorvel.Framework.GameGlobal.Instance.translate.isInit, 30);
        MainMenuScreens.Desktop(null);
        Host.StepFrames(3);
        // The title's set-up delay is its own test's business: here it is cut short.
        var title = Find<MainMenu>();
        title.CancelInvoke(nameof(MainMenu.Prepare));
        title.Prepare();
        Wait();
        return title;
    }

    /// <summary>The real start-up into the desktop menus, past the title's set-up delay.</summary>
    protected MainMenu Boot()
    {
        Preferences.SetInt(IDFA.PreferenceKey, 1);
        // A returning player: the first run's tutorial game is behind them.
        GameGlobal.Instance.gameProgress.myProgress.syncData.gameTutorialDone = true;
        GameScenes.Boot(Host.Loop, MenuFamily.Desktop);
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<MainMenu>() is not null, 900), "the menu never showed");
        Host.StepSeconds(MainMenu.PrepareDelay + 0.2f);
        return Find<MainMenu>();
    }

    /// <summary>A key press and the time the screens' lock takes.</summary>
    /// <summary>Frames of a tenth of a second: the screens' locks and feedbacks pass in a few of them.</summary>
    protected const float Coarse = 0.1f;

    protected void Key_(Key key, float seconds = 0.3f)
    {
        Host.PressKey(key);
        Host.StepFrames(2);
        Host.StepSeconds(seconds, Coarse);
    }

    protected void Pad(GamepadButton button, float seconds = 0.3f)
    {
        Host.PressPad(button);
        Host.StepFrames(2);
        Host.StepSeconds(seconds, Coarse);
    }

    /// <summary>A push of the pad's stick, then back to rest.</summary>
    protected void Stick(float x, float y, float seconds = 0.3f)
    {
        Host.SetPadAxis(GamepadAxis.LeftX, x);
        Host.SetPadAxis(GamepadAxis.LeftY, y);
        Host.StepFrames(2);
        Host.SetPadAxis(GamepadAxis.LeftX, 0);
        Host.SetPadAxis(GamepadAxis.LeftY, 0);
        Host.StepSeconds(seconds, Coarse);
    }

    /// <summary>Makes the gamepad the device in use (a press that no screen answers) and waits out the lock the switch sets.</summary>
    protected void UsePad()
    {
        Host.PressPad(GamepadButton.LeftTrigger);
        Host.StepFrames(2);
        Wait();
    }

    /// <summary>Makes the keyboard the device in use (a key that no screen answers) and waits out the lock.</summary>
    protected void UseKeyboard()
    {
        Host.PressKey(Key.F9);
        Host.StepFrames(2);
        Wait();
    }

    /// <summary>Past every screen's lock.</summary>
    protected void Wait() => Host.StepSeconds(MenuPanel.InteractionDelay + 0.05f, Coarse);

    /// <summary>The element a screen's gamepad and keyboard focus is on, by its node's name.</summary>
    protected static string? Focused(MenuPanel panel) => panel.current?.Name;

    /// <summary>Every button highlighted for the gamepad and keyboard, by node name.</summary>
    protected static string[] Marked() => Node.FindObjectsOfType<CustomButton>().Where(b => b.IsMarked).Select(b => b.Name).OrderBy(n => n).ToArray();

    protected static void Keyboard(MenuPanel panel) => panel.InputChange(ValidInputs.KEYBOARD);
}
