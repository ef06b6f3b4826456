/*
 * Checks the store's item list and what its items do when they are equipped, bought or earned by
 * an advert. The list is loaded as a packaged asset and can be replaced by a remote catalogue text
 * through Initialize. Items work on the shared progress object: they change theme numbers,
 * ownership masks and balances, save to the preferences and call the current store to upload. The
 * order of these steps is checked with a probe store and event listeners that write into one
 * shared list, which must be in place before the item acts.
 */
using System.Collections;
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Scenes;
using Quorvel.Scenes.Art;
using Quorvel.Tests.Framework;
using static Quorvel.Core.Utils.StoreStock;

namespace Quorvel.Tests.Core;

public sealed class StoreStockTests : LocalisationTestBase
{
    /// <summary>A store that notes each upload and what the device held at that moment.</summary>
    sealed class UploadProbe : DefaultStore
    {
        public readonly List<string> Order;
        public UploadProbe(List<string> order) => Order = order;

        public override void SetUserSyncedData(bool force)
        {
            // Reads the saved text back from the preferences and not from the live progress, so
            // the entry shows whether the save came before the upload.
            var saved = SaveFormat.Read(Preferences.GetString(GameProgress.PrefsKey)).State;
            Order.Add($"upload {force} (saved avatar {saved?.syncData.avatarTheme})");
        }
    }

    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;

    /// <summary>
    /// The asset is registered before it is requested, and the callback delivers it while the
    /// frames are stepped. If nothing arrives, the type check fails here on the null and not later
    /// in the calling test.
    /// </summary>
    StoreStock Packaged()
    {
        StoreStock.RegisterAsset(Host.Loop.Assets);
        StoreStock? stock = null;
        GameGlobal.Instance.global.LoadAsset<StoreStock>(AssetKey, s => stock = s);
        Host.StepFrames(2);
        return Assert.IsType<StoreStock>(stock);
    }

    /// <summary>
    /// The ID is built from the type name and the number padded to three digits, so Table with 7
    /// gives Table_007 and Coins with 500 gives Coins_500. The same amount thus serves as theme
    /// number or pack size.
    /// </summary>
    static StoreItem Item(StoreType type, int amount, MoneyType money = MoneyType.Free, float price = 0) =>
        new() { ID = ThemeArt.Id(type.ToString(), amount), type = type, amount = amount, money = money, price = price };

    [Fact]
    public void The_packaged_list_has_every_theme_of_every_kind_and_their_pictures()
    {
        var stock = Packaged();
        var counts = new Dictionary<StoreType, int>
        {
            [StoreType.Marble] = ThemeArt.Marbles, [StoreType.Board] = ThemeArt.Boards, [StoreType.Border] = ThemeArt.Borders,
            [StoreType.Table] = ThemeArt.Tables, [StoreType.Avatar] = ThemeArt.Avatars, [StoreType.Frame] = ThemeArt.Frames,
        };
        foreach (var (type, count) in counts)
        {
            var items = stock.GetItems(type);
            // For a kind with four themes the amounts must read 0, 1, 2, 3 in that order, without
            // gaps or duplicates.
            Assert.Equal(Enumerable.Range(0, count), items.Select(i => i.amount));
            Assert.All(items, i => Assert.Equal(ThemeArt.Id(type.ToString(), i.amount), i.ID));
        }
        // The total equals the sum of the six theme kinds, so the packaged list holds no packs or
        // specials.
        Assert.Equal(counts.Values.Sum(), stock.storeItems.Count);

        // The store tutorial's item is in the list as it is.
        var tutorial = Assert.Single(stock.storeItems, i => i.ID == "Board_001");
        Assert.Equal((StoreType.Board, MoneyType.Coins, 100f, 1), (tutorial.type, tutorial.money, tutorial.price, tutorial.amount));

        // The pictures are looked up in the asset registry, so the skin templates are registered
        // before the keys are checked.
        SkinTemplates.Register(Host.Loop);
        Assert.All(stock.storeItems, i =>
        {
            Assert.True(Host.Loop.Assets.Exists(i.GetProductImageId()), i.GetProductImageId());
            Assert.True(Host.Loop.Assets.Exists(i.GetPreviewImageId()), i.GetPreviewImageId());
            Assert.True(Host.Loop.Assets.Exists($"Joint_{ThemeKinds.ToThemeItem(i.type)}_{i.amount:000}"));
        });
    }

    [Fact]
    public void The_remote_catalogue_replaces_the_list_and_an_empty_or_unreadable_one_keeps_it()
    {
        var stock = Packaged();
        var packaged = stock.storeItems;

        Progress.remote.PLA_StoreStock = "";
        stock.Initialize();
        // Compares references: the list object itself has to survive, not just an equal copy of
        // it.
        Assert.Same(packaged, stock.storeItems);

        // Keys in any letter case, enumerations by number or name, unknown keys ignored, missing keys left at their defaults.
        Progress.remote.PLA_StoreStock = """
            [ {"id": "Coins_500", "MONEY": "Free", "Price": 0, "amount": 500, "Type": "coins", "extra": true},
              {"ID": "Board_002", "money": 100, "price": 150.5, "AMOUNT": 2, "type": 1},
              {"ID": "Odd"} ]
            """;
        stock.Initialize();
        Assert.Equal(3, stock.storeItems.Count);
        var pack = stock.storeItems[0];
        Assert.Equal(("Coins_500", MoneyType.Free, 500, StoreType.Coins), (pack.ID, pack.money, pack.amount, pack.type));
        var board = stock.storeItems[1];
        // This entry gives its money as 100 and its type as 1, which must come out as Coins and
        // Board. The first entry names both by word and in lower case.
        Assert.Equal(("Board_002", MoneyType.Coins, 150.5f, 2, StoreType.Board), (board.ID, board.money, board.price, board.amount, board.type));
        var odd = stock.storeItems[2];
        Assert.Equal((MoneyType.Free, 0f, 0, StoreType.Marble), (odd.money, odd.price, odd.amount, odd.type));
        // The remote list is remembered here, so the loop below proves that a bad text keeps the
        // last good list and does not go back to the packaged one.
        var remote = stock.storeItems;

        // Four ways to fail: broken syntax, a single object where a list is expected, a null
        // document, and an unknown enumeration name inside a well-formed list.
        foreach (var bad in new[] { "{ not json", "{\"ID\": \"Board_001\"}", "null", "[{\"type\": \"Nothing\"}]" })
        {
            // Cleared on each pass, so that an error logged for an earlier text cannot satisfy the
            // check for this one.
            Log.Clear();
            Progress.remote.PLA_StoreStock = bad;
            stock.Initialize();
            Assert.Same(remote, stock.storeItems);
            Assert.Contains(Log.Errors, e => e.Message.Contains("PLA_StoreStock") && e.Message.Contains("the current list is kept"));
        }
    }

    /// <summary>
    /// Theme kinds have a caption but no pack text. Packs give their amount followed by a space,
    /// and a type outside the enumeration gives two empty texts.
    /// </summary>
    [Theory]
    [InlineData(StoreType.Marble, 0, "New look: Marbles", "")]
    [InlineData(StoreType.Board, 0, "New look: Boards", "")]
    [InlineData(StoreType.Border, 0, "New look: Borders", "")]
    [InlineData(StoreType.Table, 0, "New look: Tables", "")]
    [InlineData(StoreType.Avatar, 0, "New item: Avatars", "")]
    [InlineData(StoreType.Frame, 0, "New item: Frames", "")]
    [InlineData(StoreType.Coins, 500, "Pack of Coins", "500 ")]
    [InlineData(StoreType.Gems, 25, "Pack of Gems", "25 ")]
    [InlineData(StoreType.Special, 0, "Special offer", "")]
    [InlineData((StoreType)7, 0, "", "")]
    public void Captions_and_pack_texts_by_type(StoreType type, int amount, string caption, string pack)
    {
        // The captions are translated texts, so the translations have to be loaded before GetText
        // is called.
        LoadedTranslate();
        var item = Item(type, amount);
        Assert.Equal(caption, item.GetText());
        Assert.Equal(pack, item.GetPackInfo());
    }

    /// <summary>
    /// The product key follows one pattern for any type, even an unknown one, whose number stands
    /// in the name. The preview key depends on the type: boards use the Joint picture, specials
    /// drop the Theme prefix and an unknown type has none.
    /// </summary>
    [Theory]
    [InlineData(StoreType.Board, "Theme_Board_003", "Joint_Board_003")]
    [InlineData(StoreType.Table, "Theme_Table_003", "Theme_Table_003")]
    [InlineData(StoreType.Avatar, "Theme_Avatar_003", "Theme_Avatar_003")]
    [InlineData(StoreType.Coins, "Theme_Coins_003", "Theme_Coins_003")]
    [InlineData(StoreType.Special, "Theme_Special_003", "Special_003")]
    [InlineData((StoreType)7, "Theme_7_003", "")]
    public void Picture_keys_by_type(StoreType type, string product, string preview)
    {
        var item = Item(type, 3);
        Assert.Equal(product, item.GetProductImageId());
        Assert.Equal(preview, item.GetPreviewImageId());
    }

    [Fact]
    public void Every_theme_is_owned_by_asking_and_only_the_equipped_one_is_in_use()
    {
        var sync = Progress.syncData;
        // With table 2 equipped, item 2 is in use and item 1 is merely owned. GetPrice returns a
        // translation key for these states and not an amount.
        sync.tableTheme = 2;
        Assert.True(Item(StoreType.Table, 2).IsInUse());
        Assert.Equal(TranslationKeys.Store_InUse, Item(StoreType.Table, 2).GetPrice());
        Assert.False(Item(StoreType.Table, 1).IsInUse());
        Assert.Equal(TranslationKeys.Store_Owned, Item(StoreType.Table, 1).GetPrice());
        // Amount 0 is used because it equals an unset theme number: packs and specials have no
        // equipped theme and must not match by accident.
        Assert.False(Item(StoreType.Coins, 0).IsInUse());
        Assert.False(Item(StoreType.Special, 0).IsInUse());

        // A theme number of 32 or more uses its bit modulo 32; packs and specials own nothing.
        Assert.True(Item(StoreType.Frame, 33).IsOwned());
        Assert.Equal(1u << 1, sync.frameMask);
        Assert.True(Item(StoreType.Coins, 5).IsOwned());
        // An owned theme cannot be bought, and asking this also marks it as owned: marble 4 sets
        // bit 4, which is 16.
        Assert.False(Item(StoreType.Marble, 4).CanPurchase());
        Assert.Equal(1u << 4, sync.marbleMask);
    }

    [Theory]
    [InlineData(StoreType.Marble, ThemeLoader.ThemeItem.Marble)]
    [InlineData(StoreType.Board, ThemeLoader.ThemeItem.Board)]
    [InlineData(StoreType.Border, ThemeLoader.ThemeItem.Border)]
    [InlineData(StoreType.Table, ThemeLoader.ThemeItem.Table)]
    [InlineData(StoreType.Avatar, ThemeLoader.ThemeItem.Avatar)]
    [InlineData(StoreType.Frame, ThemeLoader.ThemeItem.Frame)]
    public void Store_types_and_theme_loader_items_meet_by_kind_not_by_number(StoreType type, ThemeLoader.ThemeItem item)
    {
        Assert.Equal(item, ThemeKinds.ToThemeItem(type));
        Assert.Equal(type, ThemeKinds.ToStoreType(item));

        // Equipping theme 3 of the kind changes that kind's field and no other.
        var sync = Progress.syncData;
        // Themes start at 0 in this test, so after the purchase the field of the bought kind reads
        // 3 and the other five still read 0.
        RunToEnd(Item(type, 3).Purchase());
        var equipped = new Dictionary<StoreType, int>
        {
            [StoreType.Marble] = sync.marbleTheme, [StoreType.Board] = sync.boardTheme, [StoreType.Border] = sync.borderTheme,
            [StoreType.Table] = sync.tableTheme, [StoreType.Avatar] = sync.avatarTheme, [StoreType.Frame] = sync.frameTheme,
        };
        Assert.All(equipped, e => Assert.Equal(e.Key == type ? 3 : 0, e.Value));
        // Values without a counterpart map to null in both directions, so callers must be ready
        // for it.
        Assert.Null(ThemeKinds.ToThemeItem(StoreType.Special));
        Assert.Null(ThemeKinds.ToStoreType((ThemeLoader.ThemeItem)9));
    }

    [Fact]
    public void Equipping_raises_the_kind_event_then_saves_then_uploads_unforced_then_tells_the_store()
    {
        var order = new List<string>();
        SocialManager.Instance.currentStore = new UploadProbe(order);
        // The listeners write into the same list as the probe store, so one sequence shows events
        // and uploads in their true order. This one also notes whether a save exists yet.
        GameEventUtils.RegisterListener<OnChangeAvatar>(null, () =>
            order.Add($"avatar event (saved {Preferences.HasKey(GameProgress.PrefsKey)})"));
        GameEventUtils.RegisterListener<UpdateStoreEvent>(null, () => order.Add("store updated"));

        var routine = Item(StoreType.Avatar, 3).Purchase();
        // The first MoveNext does the whole job and returns false, so a caller need not wait for
        // frames.
        Assert.False(routine.MoveNext(), "the routine ends in its first step");

        // The kind event comes while nothing is saved. The upload already finds avatar 3 in the
        // preferences, so the save lies between the two, and the store is told last.
        Assert.Equal(new[] { "avatar event (saved False)", "upload False (saved avatar 3)", "store updated" }, order);
        Assert.Equal(3, Progress.syncData.avatarTheme);
        Assert.NotEqual(0u, Progress.syncData.avatarMask & (1u << 3));
        // The theme counts as owned as soon as it is asked for, so the purchase check answers
        // False and is logged as an error, while the equipping goes ahead all the same.
        Assert.True(Log.Contains("Item type Avatar, can purchase? False", LogLevel.Error));
    }

    [Fact]
    public void A_coin_pack_advert_credits_the_pack_saves_and_uploads_at_once()
    {
        var order = new List<string>();
        SocialManager.Instance.currentStore = new UploadProbe(order);
        var bought = Listen<PurchaseEvent, int>();
        var items = new List<(string, string, float, string)>();
        GameEventUtils.RegisterListener<ItemPurchasedEvent, string, string, float, string>(null, (a, b, c, d) => items.Add((a, b, c, d)));
        // The balance is read first, so the checks hold for any starting amount.
        int before = Progress.syncData.Soft;

        Item(StoreType.Coins, 500, MoneyType.Free, 0.99f).OnAdShown();

        Assert.Equal(before + 500, Progress.syncData.Soft);
        // The saved balance is checked as well as the live one, since a reward that exists in
        // memory alone would be lost on a restart.
        Assert.Equal(before + 500, SaveFormat.Read(Preferences.GetString(GameProgress.PrefsKey)).State!.syncData.Soft);
        // The upload is forced here, unlike the one after equipping a theme.
        Assert.Equal(new[] { "upload True (saved avatar 0)" }, order);
        Assert.Equal(("Coins", "Coins_500", 0.99f, "AD"), Assert.Single(items));
        Assert.Equal(new[] { 100 }, bought.Values);
    }

    [Fact]
    public void Other_advert_rewards_own_the_theme_or_are_logged()
    {
        var items = new List<(string, string, float, string)>();
        GameEventUtils.RegisterListener<ItemPurchasedEvent, string, string, float, string>(null, (a, b, c, d) => items.Add((a, b, c, d)));
        int coins = Progress.syncData.Soft, gems = Progress.syncData.Hard;

        Item(StoreType.Table, 7, MoneyType.Coins, 150).OnAdShown();
        Assert.Equal(("Table", "Table_007", 150f, "AD"), items[^1]);
        // Table 7 sets bit 7, which is 128. Its price of 150 coins is reported in the event but
        // not taken from the balance, as the check of both balances below shows.
        Assert.Equal(1u << 7, Progress.syncData.tableMask);

        // Gems and specials are logged as errors and leave both balances as they were, yet each
        // still raises the purchase event.
        Item(StoreType.Gems, 10).OnAdShown();
        Assert.True(Log.Contains("Enter hard money or offer Gems", LogLevel.Error));
        Item(StoreType.Special, 1).OnAdShown();
        Assert.True(Log.Contains("Enter hard money or offer Special", LogLevel.Error));
        Assert.Equal((coins, gems), (Progress.syncData.Soft, Progress.syncData.Hard));

        // A price in no known money gives no reward at all.
        var strange = Item(StoreType.Coins, 50);
        strange.money = (MoneyType)5;
        strange.OnAdShown();
        // The three entries are the table, the gems and the special. The item with the unknown
        // money adds no fourth one and no coins.
        Assert.Equal(3, items.Count);
        Assert.Equal(coins, Progress.syncData.Soft);
    }

    [Fact]
    public void A_failed_advert_is_logged_and_the_player_told()
    {
        LoadedTranslate();
        var told = Listen<ShowPopUpOK, string>();
        Item(StoreType.Coins, 100).OnAdFail("no fill");
        Assert.True(Log.Contains("no fill", LogLevel.Error));
        // The reason goes to the log, while the player gets the translated general message.
        Assert.Equal(new[] { GameGlobal.Instance.translate.Localize(TranslationKeys.Rewarded_Fail) }, told.Values);
    }

    /// <summary>
    /// Runs a purchase routine to its end without stepping frames, which is enough because
    /// equipping finishes in its first step.
    /// </summary>
    static void RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }
}
