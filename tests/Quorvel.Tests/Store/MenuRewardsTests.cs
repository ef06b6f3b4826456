/*
 * Drives the booted portrait menu by node name to check that two static switches decide whether
 * the chest, the wheel and the store can be reached. The test that needs them sets both before
 * Boot, then walks one route through all three screens, reading the results from the live save
 * data and from what is on screen.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Tests.Menus;

namespace Quorvel.Tests.Store;

/// <summary>The chest, the wheel and the store in the real portrait menu, reached from the home panel and the footer.</summary>
public sealed class MenuRewardsTests : MobileMenuTest
{
    public override void Dispose()
    {
        // Both switches are static, so a value left true would leak into whichever test runs next
        // in this process.
        RewardValues.TestValues = false;
        MainMenuStore_Mobile.Shown = false;
        base.Dispose();
    }

    static bool Shown(string name) => Node.FindByName(name) is not null;

    [Fact]
    public void The_menu_ships_without_the_chest_the_wheel_and_the_store()
    {
        Boot();
        Assert.False(Shown("Wheel"));
        Assert.False(Shown("Rewards"));
        Assert.False(Shown("Tab_Store"));
        // Including inactive nodes makes this stricter than "not visible": no store component may
        // exist at all.
        Assert.Null(Node.FindObjectOfType<MainMenuStore_Mobile>(includeInactive: true));
        // The wheel and the chest are set up, hidden, on the pop-up host all the same.
        Assert.NotNull(Node.FindObjectOfType<FortuneWheel>(includeInactive: true));
        Assert.NotNull(Node.FindObjectOfType<DailyRewards>(includeInactive: true));
    }

    [Fact]
    public void With_the_developer_options_the_home_panel_opens_the_chest_and_the_wheel_and_the_footer_the_store()
    {
        RewardValues.TestValues = true;
        MainMenuStore_Mobile.Shown = true;
        Boot();
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        // Read before the chest opens, so the later check measures the gain: a balance of 50 must
        // become 150.
        int soft = sync.Soft;

        Tap("Rewards");
        Assert.True(Shown("DailyRewards"));
        Tap("Chest", 3);
        Assert.Equal(soft + 100, sync.Soft);
        Tap("RewardConfirm");
        Back();
        Assert.False(Shown("DailyRewards"));

        Tap("Wheel");
        Assert.True(Shown("FortuneWheel"));
        Back();
        Assert.False(Shown("FortuneWheel"));

        Tap("Tab_Store");
        var store = Node.FindObjectOfType<MainMenuStore_Mobile>()!;
        Assert.True(store.IsShown);
        Tap("Tab_Table");
        Tap("Item_Table_002");
        Assert.Equal(2, sync.tableTheme);
        Back();
        Assert.False(store.IsShown);
        Assert.True(Node.FindObjectOfType<MainMenuDefault_Mobile>()!.IsShown);
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }
}
