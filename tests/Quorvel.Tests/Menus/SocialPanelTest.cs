using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Testing;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

/// <summary>The portrait menu with a logged-in fake store: friends by id, the panel, its rows and pop-ups.</summary>
public abstract class SocialPanelTest : MobileMenuTest
{
    protected const string Me = FakeOnlineStore.OwnId;
    protected const string Tomasz = "2B3C4D5E6F708192";
    protected const string Aiko = "3C4D5E6F70819203";
    protected const string Lena = "5E6F708192031425";
    protected const string Ivo = "6F70819203142536";

    protected FakeOnlineStore Store { get; private set; } = null!;
    protected FakeLink? Chat { get; private set; }

    protected static MainMenuSocial_Mobile Panel => Find<MainMenuSocial_Mobile>();
    protected static PopUpMenu_parent PopUps => Find<PopUpMenu_parent>();

    /// <summary>Boots to the menu and logs the fake store in (with a chat link when asked); the panel's first fill runs.</summary>
    protected FakeOnlineStore Online(Action<FakeOnlineStore>? fill = null, bool connection = false)
    {
        Boot();
        var store = new FakeOnlineStore();
        fill?.Invoke(store);
        Store = store;
        if (connection)
        {
            Chat = new FakeLink(Me, Tomasz);
            Chat.A.Holder = Holder;
            Holder.currentMultiplayer = Chat.A;
            Holder.OnMultiplayerConnected();
        }
        Holder.currentStore = store;
        Host.StepFrames(3);
        return store;
    }

    /// <summary>The player ids of the live rows under a holder, in order.</summary>
    protected static string[] Ids(Transform? holder) =>
        holder is null ? Array.Empty<string>() : holder.Node.Children
            .Select(c => c.GetComponent<PlayerItemUI>())
            .Where(r => r is { IsDestroying: false })
            .Select(r => r!.playerRef?.playerID ?? "").ToArray();

    protected static PlayerItemUI Row(Transform? holder, string id) =>
        holder!.Node.GetComponentsInChildren<PlayerItemUI>(includeInactive: true).First(r => !r.IsDestroying && r.playerRef?.playerID == id);

    /// <summary>A tap on a named control inside a node (a row, a pop-up).</summary>
    protected void TapIn(Node within, string name, float seconds = 0.3f)
    {
        var node = within.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no '{name}' in '{within.Name}'");
        Assert.True(Host.ScreenPointOf(node) is not null, $"'{name}' is not on screen");
        Host.Click(Host.ScreenPointOf(node)!.Value);
        Host.StepSeconds(seconds);
    }

    /// <summary>The information pop-up's text while it is shown, else null.</summary>
    protected static string? Info() =>
        PopUps.IsShown && PopUps.popUpInfo is { ActiveSelf: true } ? PopUps.infoText?.text : null;

    protected static string Text(string key) => SocialManager.Localized(key);
}
