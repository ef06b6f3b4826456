/*
 * Drives the real start-up with gamepad input alone, from the title through the multiplayer
 * screen, until a board is built in the game scene for a local match.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes;

namespace Quorvel.Tests.Desktop;

/// <summary>Whole ways through the game with one device only, from the real start-up.</summary>
public sealed class DesktopScenarioTests : DesktopMenuTest
{
    [Fact]
    public void With_only_a_gamepad_the_title_leads_through_the_multiplayer_screen_to_a_game_on_this_device()
    {
        var title = Boot();
        UsePad();
        Assert.Equal("SinglePlayer", Focused(title));
        Stick(0, -1);
        Pad(GamepadButton.South, 0.5f);
        var mp = Find<MPMenu>();
        Assert.True(mp.inside);
        // Six marbles, five minutes each.
        Stick(0, -1);
        // The first push goes from the online button to the victory picker and this one to the
        // time limit, so the push right steps that picker from 0 to 1, the value checked at the
        // end.
        Stick(0, -1);
        Stick(1, 0);
        Pad(GamepadButton.Start);
        Assert.True(Host.StepUntil(() => Node.FindObjectOfType<BoardController>() is { View.IsBuilt: true }, 600), "no game");
        Assert.Equal(GameScenes.GameScene, Host.Loop.Scenes.ActiveScene.Name);
        Assert.True(Global.islocal);
        Assert.False(Global.isOnline);
        Assert.Equal(1, GameGlobal.Instance.gameProgress.myProgress.data.timeLimit);
        Assert.Equal(Quorvel.Core.Model.MatchKind.Local, Node.FindObjectOfType<BoardController>()!.Mode.Kind);
    }
}
