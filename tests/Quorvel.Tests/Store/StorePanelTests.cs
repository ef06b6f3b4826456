/*
 * Tests the store panel without booting the whole menu. The constructor turns the store on and
 * registers the skins and the stock, which has to happen before Store() builds the panel and opens
 * it through the same event the menu uses. Tests then press nodes by name with Click and compare
 * the buttons, the raised events and the save data behind Sync. Frames are stepped after each
 * action because its effects may only show in a later frame.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Scenes.Art;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;
using Quorvel.UI.Kit;

namespace Quorvel.Tests.Store;

/// <summary>The store panel on a canvas of its own, driven by node names as a player would.</summary>
public sealed class StorePanelTests : SocialTest
{
    public StorePanelTests()
    {
        // Must be true before a panel is set up: with false the panel removes itself, as the last
        // test shows.
        MainMenuStore_Mobile.Shown = true;
        SkinTemplates.Register(Host.Loop);
        StoreStock.RegisterAsset(Host.Loop.Assets);
        // Only the access matters here, so the value is discarded.
        _ = InputManager.Instance;
    }

    public override void Dispose()
    {
        MainMenuStore_Mobile.Shown = false;
        base.Dispose();
    }

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    static InputManager Input => InputManager.Instance;

    MainMenuStore_Mobile Store()
    {
        var root = new Node("Menu");
        var canvas = Kit.Canvas("Canvas", root, portrait: true);
        var store = StoreScreens.Panel(canvas.Node, root);
        // The first frames let the new panel finish its set-up so that it is there to hear the
        // open event; the frames after the event let the opening take effect before a test looks
        // at it.
        Host.StepFrames(3);
        GameEventUtils.RaiseEvent<OpenMainMenuStoreMobileEvent>(null);
        Host.StepFrames(3);
        return store;
    }

    void Click(string name)
    {
        // A missing node fails here under its own name, instead of as a puzzling assertion further
        // on.
        Assert.True(Host.ClickNode(name), $"no '{name}' on screen");
        Host.StepFrames(3);
    }

    /// <summary>
    /// Takes the id without its prefix, so "Board_002" finds "Item_Board_002". An unknown id
    /// throws, so call it only once Store() has built the panel.
    /// </summary>
    static ThemeButton Button(string id) => Node.FindByName("Item_" + id)!.GetComponent<ThemeButton>()!;

    static bool Selected(string id) => Button(id).Selected!.ActiveSelf;

    [Fact]
    public void The_store_builds_a_section_per_kind_with_the_borders_among_the_boards()
    {
        var store = Store();
        // The order is part of the contract: the tab numbers used by the scrolling test are
        // indices into this list, so 3 is the avatar section.
        Assert.Equal(new[] { "Section_Marble", "Section_Board", "Section_Table", "Section_Avatar", "Section_Frame" }, store.listItems.Select(s => s.Name));
        var board = store.listItems[1];
        Assert.Equal("BoardShape", board.GetChild(1).Name);
        // Borders have no section of their own; they share the third child of the board section,
        // so its count is the sum of both kinds.
        Assert.Equal(ThemeArt.Boards + ThemeArt.Borders, board.GetChild(2).ChildCount);
        Assert.Equal("Boards", board.GetComponentInChildren<Label>()!.text);
        Assert.Equal(ThemeArt.Marbles + ThemeArt.Boards + ThemeArt.Borders + ThemeArt.Tables + ThemeArt.Avatars + ThemeArt.Frames, store.btns.Count);
        // A new save has theme 0 equipped, so item 000 carries the mark while item 001 is merely
        // owned.
        Assert.True(Selected("Board_000"));
        Assert.Equal("In use", Button("Board_000").Price[0].text);
        Assert.Equal("Owned", Button("Board_001").Price[0].text);
        // Opening adds one back action and closing must take it away again; one left behind would
        // keep answering the back key for a hidden panel.
        Assert.Equal(1, Input.BackActionCount);

        GameEventUtils.RaiseEvent<CloseMainMenuStoreMobileEvent>(null);
        Assert.Equal(0, Input.BackActionCount);
        Assert.Equal(0, store.cg!.alpha);
    }

    /// <summary>
    /// Each row gives the tab to open, the item to press and the save field that must change. The
    /// border row uses the Board tab because that is where borders are listed.
    /// </summary>
    public static TheoryData<string, string, Func<DTOGameProgress.SyncSaveData, int>> Choices => new()
    {
        { "Board", "Board_002", s => s.boardTheme },
        { "Board", "Border_003", s => s.borderTheme },
        { "Table", "Table_001", s => s.tableTheme },
        { "Marble", "Marble_003", s => s.marbleTheme },
        { "Avatar", "Avatar_005", s => s.avatarTheme },
        { "Frame", "Frame_002", s => s.frameTheme },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_press_on_an_item_equips_it_saves_it_and_moves_the_in_use_mark(string tab, string id, Func<DTOGameProgress.SyncSaveData, int> equipped)
    {
        var store = Store();
        var kind = ThemeKinds.Of(Button(id).Item!.type)!;
        // The item with theme 0 is the one equipped in a new save. Its id is taken before the
        // press so that the test can check that it loses the mark, and Single also fails if two
        // items of the kind claimed theme 0.
        var before = store.btns.Single(b => b.Item!.type == kind.Store && b.Item.amount == 0).Item!.ID;
        var avatars = Listen<OnChangeAvatar>();
        var updates = Listen<UpdateStoreEvent>();
        // Marbles are the first section and already in view when the panel opens, so they need no
        // tab press.
        if (tab != "Marble") Click("Tab_" + tab);
        Click("Item_" + id);
        int theme = Button(id).Item!.amount;
        Assert.Equal(theme, equipped(Sync));
        Assert.True(kind.Owns(Sync, theme));
        Assert.True(Selected(id));
        Assert.False(Selected(before));
        Assert.Equal("In use", Button(id).Price[0].text);
        Assert.Equal(1, updates.Count);
        // Only an avatar choice may announce a changed avatar; the other kinds must leave the
        // count at 0.
        Assert.Equal(kind.Store == StoreStock.StoreType.Avatar ? 1 : 0, avatars.Count);
        // Reads the choice from the progress of a new run, so a value changed in memory but not
        // saved would fail here.
        Assert.Equal(theme, equipped(NewRun().gameProgress.myProgress.syncData));
    }

    [Fact]
    public void Tabs_scroll_to_their_sections_and_the_scrolling_moves_the_tab_mark_one_step_at_a_time()
    {
        var store = Store();
        var tabs = store.header!;
        var marks = tabs.GetComponent<TabMarks>()!.marks;
        Assert.Equal(0, tabs.last);
        Click("Tab_Avatar");
        Assert.Equal(3, store.currentTab);
        // Compared to two decimals, since a scroll position is a computed fraction.
        Assert.Equal(store.ScrollValue(3), store.scroll!.verticalNormalizedPosition, 2);
        Host.StepFrames(1);
        Assert.True(marks[3].ActiveSelf);

        // The other panels' way in (100) has no coin section here; 200 and 6 are ignored too.
        foreach (var tab in new[] { 100, 200, 6, -1 })
        {
            // Five sections give the indices 0 to 4, so 6 and -1 try both sides of the range. An
            // ignored value must leave tab 3 current, not clamp to the nearest one.
            GameEventUtils.RaiseEvent<MenuStoreChangeTab, int>(null, tab);
            Assert.Equal(3, store.currentTab);
        }

        // A jump to the top passes three sections: one step per scroll event.
        store.scroll.verticalNormalizedPosition = 1;
        Host.StepFrames(1);
        Assert.Equal(2, store.currentTab);
        // The frame above moved the mark from 3 to 2. These two calls act as further scroll
        // events, taking it from 2 to 1 and from 1 to 0.
        store.UpdateTab(1);
        store.UpdateTab(1);
        Host.StepFrames(1);
        Assert.Equal(0, store.currentTab);
        Assert.True(marks[0].ActiveSelf);
        // Checking mark 0 alone would miss a mark left lit on a section that was passed.
        Assert.Equal(1, marks.Count(m => m.ActiveSelf));
    }

    [Fact]
    public void The_board_shape_switch_changes_the_flag_and_only_the_board_pictures()
    {
        var store = Store();
        Click("Tab_Board");
        var board = Button("Board_001");
        var border = Button("Border_001");
        // Kept from before the switch so that the border's picture can be compared by reference,
        // not just by name.
        var borderPicture = border.img!.sprite;
        Click("BoardShape");
        Host.StepFrames(2);
        Assert.True(Sync.isTriangle);
        Assert.Equal("3D_Board_001_tris", board.img!.sprite!.name);
        Assert.Same(borderPicture, border.img!.sprite);
        // The second press must undo the first, restoring both the flag and the flat picture.
        Click("BoardShape");
        Host.StepFrames(2);
        Assert.False(Sync.isTriangle);
        Assert.Equal("Theme_Board_001", board.img!.sprite!.name);
        _ = store;
    }

    [Fact]
    public void The_confirmation_pop_up_runs_its_action_once_on_confirm_and_not_on_the_back_key()
    {
        var store = Store();
        store.OpenThemeTutorial();
        Host.StepFrames(3);
        var popUp = store.ThemePreview!;
        Assert.Equal("New look: Boards", popUp.Title!.text);
        Assert.Equal("Owned", popUp.Price!.text);
        Assert.False(popUp.amountMark!.ActiveSelf);
        // One back action belongs to the panel and one to the pop-up over it. Escape must use up
        // only the pop-up's, which leaves 1.
        Assert.Equal(2, Input.BackActionCount);
        Host.PressKey(Key.Escape);
        // A longer wait than for a plain click, because the pop-up has to be gone from the tree
        // before it is searched for.
        Host.StepFrames(15);
        Assert.False(Node.FindByName(StoreScreens.PopUpName) is not null);
        Assert.Equal(0, Sync.boardTheme);
        Assert.Equal(1, Input.BackActionCount);

        store.OpenThemeTutorial();
        Host.StepFrames(3);
        // Listening starts after the pop-up is open, so the single update counted below can only
        // come from the confirmation.
        var updates = Listen<UpdateStoreEvent>();
        Click("ConfirmPreview");
        Host.StepFrames(15);
        Assert.Equal(1, Sync.boardTheme);
        Assert.Equal(1, updates.Count);
        Assert.Null(Node.FindByName(StoreScreens.PopUpName));
        Assert.Equal(1, Input.BackActionCount);
        Assert.True(Selected("Board_001"));
    }

    [Fact]
    public void The_back_key_on_the_store_goes_home_and_choice_buttons_follow_the_equipped_theme()
    {
        Store();
        var footer = Listen<OpenMainMenuFooterMobileEvent, int>();
        Host.PressKey(Key.Escape);
        Host.StepFrames(2);
        // Going home is seen as one footer event carrying 2; a second event from the same key
        // press would make the list longer and fail.
        Assert.Equal(new[] { 2 }, footer.Values);

        var canvas = Kit.Canvas("Desktop", null, portrait: false);
        var chosen = new List<int>();
        // These buttons work without a store panel: each gets a theme number and a callback, and
        // the callback records which theme was pressed.
        var choices = Enumerable.Range(0, 3)
            .Select(i => StoreScreens.ChoiceButton(canvas.Node).SetUp(i, ThemeLoader.ThemeItem.Table, b => chosen.Add(b.Theme)))
            .ToList();
        Host.StepFrames(3);
        Assert.Equal("2", choices[2].Node.GetComponentInChildren<Label>()!.text);
        // A new save owns no bit yet: no mark, even on the equipped theme 0.
        Assert.Equal(new[] { false, false, false }, choices.Select(c => c.Selected!.ActiveSelf));
        Assert.Equal("Joint_Table_002", choices[2].img!.sprite!.name);
        choices[2].btn!.Click();
        Assert.Equal(new[] { 2 }, chosen);
        Sync.tableTheme = 2;
        // The shift binds before the or, so this sets bits 2 and 0 (4 + 1 = 5). Bit 1 stays clear,
        // which is why theme 1 is reported as not purchased below.
        Sync.tableMask |= 1u << 2 | 1u;
        // The save was changed directly, with no event raised, so the buttons have to be told to
        // read it again.
        choices.ForEach(c => c.UpdateState());
        Assert.Equal(new[] { false, false, true }, choices.Select(c => c.Selected!.ActiveSelf));
        Assert.True(choices[0].isPurchased && choices[2].isPurchased);
        Assert.False(choices[1].isPurchased);
    }

    [Fact]
    public void Every_text_key_of_the_store_and_the_rewards_has_a_text_in_every_language()
    {
        Assert.True(Host.StepUntil(() => GameGlobal.Instance.translate.isInit, 30));
        var table = GameGlobal.Instance.translate.Table;
        var store = Store();
        RewardScreens.Build(null);
        // Keys come from text components, item prices and a few constants listed by hand. Hidden
        // nodes count too, as their texts appear later, and empty keys are dropped because they
        // name no text.
        var keys = Node.FindObjectsOfType<ForceID>(includeInactive: true).Select(f => f.id)
            .Concat(Node.FindObjectsOfType<localizeTMPText>(includeInactive: true).Select(l => l.Id))
            .Concat(store.btns.Select(b => b.Item!.GetPrice()))
            .Concat([TranslationKeys.Wheel_RemainDays, TranslationKeys.Rewarded_Fail, TranslationKeys.Store_InUse])
            .Where(k => k.Length > 0).Distinct().ToArray();
        Assert.Contains(TranslationKeys.Store_TriangleSlots, keys);
        Assert.Contains(TranslationKeys.Custom_Frame, keys);
        foreach (var key in keys)
            foreach (var language in Enum.GetValues<Translate.Languages>())
                Assert.False(string.IsNullOrEmpty(table.Lookup(key, language)), $"'{key}' has no {language} text");
    }

    [Fact]
    public void Without_the_developer_option_the_store_removes_itself_when_set_up()
    {
        // Overrides the constructor's true before the panel is built.
        MainMenuStore_Mobile.Shown = false;
        var canvas = Kit.Canvas("Canvas", null, portrait: true);
        StoreScreens.Panel(canvas.Node, null);
        Host.StepFrames(2);
        Assert.Null(Node.FindObjectOfType<MainMenuStore_Mobile>(includeInactive: true));
        // The removed panel must no longer react: if it still listened, opening would add a back
        // action or log a failure.
        GameEventUtils.RaiseEvent<OpenMainMenuStoreMobileEvent>(null);
        GameEventUtils.RaiseEvent<MenuStoreChangeTab, int>(null, 1);
        Assert.Equal(0, Input.BackActionCount);
        Assert.DoesNotContain(Log.Errors, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }
}
