/*
 * Tests the widgets that show a player: the row with its buttons, the top-three entries and the
 * card. The layouts are built by hand from UIFactory nodes, filled with a Player record and then
 * read back as label texts, active buttons and picture names. SkinTemplates must be registered
 * before a widget is filled, because avatars and frames come from there, and a few frames must
 * pass before their pictures are checked. What the local player looks like comes from the saved
 * progress, and other players' looks come from their own record.
 */
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.InGameMenu;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The player row, the top-three entries and the player card.</summary>
public sealed class PlayerRowTests : SocialTest
{
    const float Dt = 0.02f;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    (PlayerItemUI row, Transform avatar, Transform frame) Row(int buttons = 0)
    {
        SkinTemplates.Register(Host.Loop);
        var canvas = UIFactory.Canvas().Node;
        var node = UIFactory.Node("Row", canvas).Node;
        var avatar = UIFactory.Node("Avatar", node).Transform;
        var frame = UIFactory.Node("Frame", node).Transform;
        for (int i = 0; i < buttons; i++) new Node("Button" + i, node).AddComponent<CustomButton>();
        var row = node.AddComponent(new PlayerItemUI
        {
            avatar = avatar, frame = frame,
            playerName = UIFactory.Label("Name", node, ""), playerRank = UIFactory.Label("Rank", node, ""), playerElo = UIFactory.Label("Elo", node, ""),
        });
        return (row, avatar, frame);
    }

    /// <summary>
    /// Gives the sprite name of the first image under the slot, or null if the slot is empty or its
    /// image has no sprite yet.
    /// </summary>
    static string? Picture(Transform slot) => slot.Node.GetComponentInChildren<Image>()?.sprite?.name;

    [Fact]
    public void The_player_s_own_record_shows_the_saved_avatar_and_frame_another_record_its_own_numbers()
    {
        Holder.StandaloneStore();
        Holder.currentStore!.ChanegUserName(null, null);
        var own = Holder.currentStore.GetUserData()!;
        // A decoy: the store's record says avatar 7, but for the player's own record the saved
        // choice of 2 must win.
        own.avatar = 7;
        Sync.avatarTheme = 2;
        Sync.frameTheme = 1;
        var (row, avatar, frame) = Row();
        row.PopulateItem(own);
        Host.StepFrames(2, Dt);
        Assert.Equal(("Avatar_002", "Frame_001"), (Picture(avatar), Picture(frame)));

        // It carries the same player ID as the local player, so the saved look would appear here
        // if the row compared IDs. The row must tell the two apart by the record object itself.
        var lookalike = new Player { playerID = own.playerID, playerName = "Twin", avatar = 4, frame = 3, rank = 9, elo = 1234 };
        row.PopulateItem(lookalike);
        Host.StepFrames(2, Dt);
        Assert.Equal(("Avatar_004", "Frame_003"), (Picture(avatar), Picture(frame)));
        // Filled twice: one avatar and one frame in the slots.
        Assert.Equal((1, 1), (avatar.Node.ChildCount, frame.Node.ChildCount));
        Assert.Equal(("Twin", "9", "1234"), (row.playerName!.text, row.playerRank!.text, row.playerElo!.text));
        // A null record is ignored: the row keeps the last player it was filled with.
        row.PopulateItem(null);
        Assert.Same(lookalike, row.playerRef);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(3, true, false)]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(4, true, true)]
    public void Rows_of_three_buttons_hide_the_remove_button_and_swap_it_in_edit_mode(int count, bool edit, bool matchActive)
    {
        var (row, _, _) = Row(count);
        // Set before the row is filled and edited, because it decides which of the two main
        // buttons is in use.
        row.matchActive = matchActive;
        Assert.Equal(count, row.b.Length);
        row.PopulateItem(new Player { playerName = "A" });
        if (edit) row.SetEditable(true);
        var shown = row.b.Select(b => b.Node.ActiveSelf).ToArray();
        if (count != 3)
        {
            Assert.All(shown, Assert.True);
            return;
        }
        // Main, remove, alternative main: edit mode shows remove and hides the main button in use.
        Assert.Equal(edit, shown[1]);
        Assert.Equal(!edit || matchActive, shown[0]);
        Assert.Equal(!(edit && matchActive), shown[2]);
    }

    [Fact]
    public void The_first_of_the_top_three_is_larger_and_each_place_shows_its_own_icon()
    {
        SkinTemplates.Register(Host.Loop);
        Node Entry(Node p)
        {
            var n = UIFactory.Node("Entry", p).Node;
            n.AddComponent<PlayerItemUI>();
            var top = n.AddComponent<TopRankingPlayer>();
            for (int i = 0; i < 3; i++)
            {
                var icon = new Node("Icon" + i, n);
                // Icons start switched off, so an icon found on later was turned on by the
                // container for that place.
                icon.SetActive(false);
                top.TopIcon.Add(icon);
            }
            return n;
        }
        var container = new Node("Top").AddComponent<TopRankingPlayerContainer>();
        for (int i = 0; i < 3; i++) container.Positions.Add(new Node("Place" + i, container.Node));
        // Three places but two players, so the third place must stay empty. The index counts from
        // 0 and picks both the place and the icon.
        for (int i = 0; i < 2; i++) container.PositionTopPlayer(new Player { playerName = "P" + i }, Entry, i);
        var first = container.Positions[0].GetChild(0);
        var second = container.Positions[1].GetChild(0);
        // First place is scaled by 1.2 and second keeps its normal size; both are compared to
        // three decimals.
        Assert.Equal(1.2f, first.Transform.LocalScale.X, 3);
        Assert.Equal(1f, second.Transform.LocalScale.X, 3);
        Assert.True(first.Find("Icon0")!.ActiveSelf && !first.Find("Icon1")!.ActiveSelf);
        Assert.True(second.Find("Icon1")!.ActiveSelf && !second.Find("Icon0")!.ActiveSelf);
        Assert.Equal("P1", second.GetComponent<PlayerItemUI>()!.playerRef!.playerName);
        Assert.Equal(0, container.Positions[2].ChildCount);
    }

    [Fact]
    public void A_card_given_the_opponent_keeps_the_opponent_s_avatar_and_a_following_card_takes_changes()
    {
        SkinTemplates.Register(Host.Loop);
        Holder.StandaloneStore();
        var canvas = UIFactory.Canvas().Node;
        PlayerView Card(string name)
        {
            var node = UIFactory.Node(name, canvas).Node;
            return node.AddComponent(new PlayerView
            {
                avatar = UIFactory.Node("Avatar", node).Transform, UserName = UIFactory.Label("Name", node, ""),
                UserRank = UIFactory.Label("Rank", node, ""), UserELO = UIFactory.Label("Elo", node, ""),
            });
        }
        // Both cards are built alike. Only Configure makes the second one stop following the local
        // player, which the last two checks confirm.
        var mine = Card("Mine");
        var theirs = Card("Theirs");
        // With no saved name, a name change shows "Player".
        GameGlobal.Instance.gameProgress.myProgress.data.userName = "";
        GameEventUtils.RaiseEvent<OnNameChange>(null);
        Assert.Equal("Player", mine.UserName!.text);

        // A missing name becomes an empty text here, not "Player", because that default belongs to
        // the local player's own card.
        theirs.Configure(new Player { playerName = null, rank = 3, elo = 800, avatar = 6 });
        Assert.Equal(("", "#3", "800"), (theirs.UserName!.text, theirs.UserRank!.text, theirs.UserELO!.text));
        Host.StepFrames(2, Dt);
        // The new avatar is announced to both cards at once. The configured card must keep avatar
        // 6, while the following one changes to 4.
        Sync.avatarTheme = 4;
        GameEventUtils.RaiseEvent<OnChangeAvatar>(null);
        Host.StepFrames(2, Dt);
        Assert.Equal("Avatar_006", Picture(theirs.avatar!));
        Assert.Equal("Avatar_004", Picture(mine.avatar!));
        Assert.True(mine.Following);
        Assert.False(theirs.Following);
    }
}
