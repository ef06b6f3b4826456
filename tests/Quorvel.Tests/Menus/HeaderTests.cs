/*
 * Checks two parts of the menu header: the money counters, which raise events leading to a store
 * section, and the player card, which copies the store's user record into its labels while frames
 * run.
 */
using QK_events;
using QK_Social;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

public sealed class HeaderTests : SocialTest
{
    [Theory]
    [InlineData(StoreStock.MoneyType.Coins, 100)]
    [InlineData(StoreStock.MoneyType.Gems, 200)]
    public void A_counter_leads_to_its_section_of_the_store(StoreStock.MoneyType money, int section)
    {
        // Both listeners must exist before ToStore, which raises one event for the footer tab and
        // one for the section.
        var tabs = Listen<OpenMainMenuFooterMobileEvent, int>();
        var sections = Listen<MenuStoreChangeTab, int>();
        var node = new Node("Counter");
        var view = node.AddComponent(new MoneyView { money = money });
        Assert.False(node.ActiveSelf);
        // Called directly, as the counter hides itself here.
        view.ToStore();
        Assert.Equal(new[] { (int)FooterTab.Store }, tabs.Values);
        Assert.Equal(new[] { section }, sections.Values);
    }

    [Fact]
    public void The_header_card_follows_the_store_s_user_record_and_skips_without_one()
    {
        var node = new Node("Card");
        var name = UIFactory.Label("Name", node, "");
        var rank = UIFactory.Label("Rank", node, "");
        var elo = UIFactory.Label("Elo", node, "");
        node.AddComponent(new PlayerView_Header { UserName = name, UserRank = rank, UserELO = elo });
        // No store exists yet, so these frames must pass without an error and leave the labels
        // empty.
        Host.StepFrames(2);
        Assert.Equal("", rank.text);

        SocialManager.Instance.StandaloneStore();
        SocialManager.Instance.currentStore!.ChanegUserName(null, null);
        var user = SocialManager.Instance.currentStore.GetUserData()!;
        user.rank = 3;
        user.elo = 1234;
        // The card picks up the changed record by itself within two frames and puts # before the
        // rank.
        Host.StepFrames(2);
        Assert.Equal(("Player", "#3", "1234"), (name.text, rank.text, elo.text));
    }
}
