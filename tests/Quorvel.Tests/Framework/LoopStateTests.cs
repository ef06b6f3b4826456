/*
 * Checks that starting a new run clears static state left by the last one: event bus, cell and
 * relay listeners, and the UI's default colour and font. The test changes each of these, calls
 * NewRun, then triggers the same three sources and expects silence.
 */
using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.Framework;

public sealed class LoopStateTests : StateTest
{
    [Fact]
    public void A_fresh_engine_loop_keeps_no_bus_listener_cell_or_relay_listener_or_UI_default_of_the_last()
    {
        var heard = new List<string>();
        GameEventUtils.RegisterListener<GameBeginEvent>(null, () => heard.Add("bus"));
        SlotController.OnPieceSelected += _ => heard.Add("cell");
        SocialManager.onMultiplayerMsg += _ => heard.Add("relay");
        // Read before the change, so the later comparison is with the built-in colour.
        var plain = UIFactory.PanelColor;
        UIFactory.PanelColor = Color.red;
        Label.defaultFont = new Font("none.ttf", 12);

        GameEventUtils.RaiseEvent<GameBeginEvent>(null);
        // Shows that the bus listener worked, so its later silence means something.
        Assert.Equal(new[] { "bus" }, heard);

        NewRun();
        heard.Clear();
        GameEventUtils.RaiseEvent<GameBeginEvent>(null);
        new Node("Cell").AddComponent<SlotController>().Init(new Coords(3, 3), PlayerOrder.Player1, SlotType.Empty);
        Node.FindObjectOfType<SlotController>()!.OnClick();
        SocialManager.Instance.OnMsg(new byte[] { 0, 44 });
        Assert.Empty(heard);
        Assert.Equal(plain, UIFactory.PanelColor);
        Assert.Null(Label.defaultFont);
    }
}
