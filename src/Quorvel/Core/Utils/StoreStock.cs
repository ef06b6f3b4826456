using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Core.Utils;

/// <summary>
/// The store's catalogue: themes, special offers and coin and gem packs. The packaged list (asset "StoreStock",
/// the file StoreStock.json) stands until the remote configuration carries a catalogue of its own
/// ("PLA_StoreStock"), which <see cref="Initialize"/> reads each time a screen receives the asset.
/// Every theme counts as owned: the store's action on a theme is to equip it.
/// </summary>
public sealed class StoreStock
{
    /// <summary>The asset key the screens load.</summary>
    public const string AssetKey = "StoreStock";

    /// <summary>The packaged catalogue file.</summary>
    public const string FileKey = "StoreStock.json";

    public enum StoreType
    {
        Marble = 0,
        Board = 1,
        Border = 2,
        Table = 3,
        Avatar = 4,
        Frame = 5,
        Special = 6,
        Coins = 100,
        Gems = 200,
    }

    public enum MoneyType
    {
        Free = 0,
        Elo = 1,
        Coins = 100,
        Gems = 200,
    }

    /// <summary>The catalogue in order (filled from the asset, replaced by <see cref="Initialize"/>).</summary>
    public List<StoreItem> storeItems = new();

    /// <summary>Registers the packaged catalogue under <see cref="AssetKey"/>: read once per run, then shared.</summary>
    public static void RegisterAsset(AssetLoader assets)
    {
        StoreStock? loaded = null;
        assets.Register(AssetKey, () => loaded ??= FromText(assets.Load<TextAsset>(FileKey)?.text, FileKey));
    }

    /// <summary>A catalogue read from a packaged text; an unreadable text gives an empty catalogue (logged).</summary>
    public static StoreStock FromText(string? text, string what)
    {
        var stock = new StoreStock();
        if (text is null) Log.Error($"{what}: the store catalogue is missing; the store is empty");
        else if (Read(text, what) is { } items) stock.storeItems = items;
        return stock;
    }

    /// <summary>
    /// When the remote catalogue is not empty, the list read from it replaces the current one. A remote text that
    /// does not read as a catalogue is logged and the current list is kept.
    /// </summary>
    public void Initialize()
    {
        var remote = GameGlobal.Instance.gameProgress.myProgress.remote?.PLA_StoreStock;
        if (string.IsNullOrEmpty(remote)) return;
        if (Read(remote, "PLA_StoreStock") is { } items) storeItems = items;
    }

    /// <summary>The items of one type, in catalogue order, in a new list.</summary>
    public List<StoreItem> GetItems(StoreType type) => storeItems.Where(i => i.type == type).ToList();

    /// <summary>Writes the list to the log as indented JSON, in the catalogue's own form.</summary>
    public void ShowJson() => Log.Info(JsonConvert.SerializeObject(storeItems, Formatting.Indented));

    /// <summary>
    /// Reads a catalogue: a JSON array of items, without type information. Keys match in any letter case, an
    /// enumeration may be a number or a member name, missing keys keep their defaults and other keys are ignored.
    /// Null entries are skipped (logged). Answers null (logged) when the text is not such an array.
    /// </summary>
    public static List<StoreItem>? Read(string text, string what)
    {
        try
        {
            var token = JToken.Parse(text);
            if (token is not JArray array)
            {
                Log.Error($"{what}: the store catalogue is not a list ({token.Type}); the current list is kept");
                return null;
            }
            var serializer = JsonSerializer.CreateDefault(new JsonSerializerSettings
            {
                TypeNameHandling = TypeNameHandling.None,
                MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            });
            var items = new List<StoreItem>(array.Count);
            foreach (var entry in array)
            {
                if (entry.Type == JTokenType.Null)
                {
                    Log.Warning($"{what}: a null entry in the store catalogue is skipped");
                    continue;
                }
                var item = entry.ToObject<StoreItem>(serializer)!;
                item.ID ??= "";
                items.Add(item);
            }
            return items;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"{what}: the store catalogue could not be read ({ex.Message}); the current list is kept");
            return null;
        }
    }

    /// <summary>One entry of the catalogue.</summary>
    [Serializable]
    public sealed class StoreItem
    {
        /// <summary>The item's id; its picture keys are made from it.</summary>
        public string ID = "";
        public MoneyType money;
        public float price;
        /// <summary>Themes: the theme number (a bit of the owned mask). Coin and gem packs: the pack size.</summary>
        public int amount;
        public StoreType type;

        static GameGlobal Global => GameGlobal.Instance;
        static DTOGameProgress.SyncSaveData Sync => Global.gameProgress.myProgress.syncData;

        public StoreType GetTypeItem() => type;

        /// <summary>The item's caption in the current language.</summary>
        public string GetText()
        {
            string? template = type switch
            {
                StoreType.Marble or StoreType.Board or StoreType.Border or StoreType.Table => TranslationKeys.Store_NewSkin,
                StoreType.Avatar or StoreType.Frame => TranslationKeys.Store_New,
                StoreType.Coins or StoreType.Gems => TranslationKeys.Store_NewMoney,
                StoreType.Special => TranslationKeys.Store_Special,
                _ => null,
            };
            if (template is null) return "";
            var text = Localize(template);
            return type == StoreType.Special ? text : text.Replace("%PRODUCT%", Localize(TranslationKeys.Custom(type.ToString())));
        }

        /// <summary>Coin and gem packs: the amount and one space; empty for every other type.</summary>
        public string GetPackInfo() =>
            type is StoreType.Coins or StoreType.Gems ? string.Format(CultureInfo.InvariantCulture, "{0} ", amount) : "";

        /// <summary>The key of the item's picture in the store.</summary>
        public string GetProductImageId() => "Theme_" + ID;

        /// <summary>The key of the item's larger preview.</summary>
        public string GetPreviewImageId() => type switch
        {
            StoreType.Board => "Joint_" + ID,
            StoreType.Marble or StoreType.Border or StoreType.Table or StoreType.Avatar or StoreType.Frame
                or StoreType.Coins or StoreType.Gems => "Theme_" + ID,
            StoreType.Special => ID,
            _ => "",
        };

        /// <summary>The text key of the item's price label.</summary>
        public string GetPrice() => IsInUse() ? TranslationKeys.Store_InUse : TranslationKeys.Store_Owned;

        /// <summary>A theme whose number is the equipped one of its kind; false for every other type.</summary>
        public bool IsInUse() => ThemeKinds.Of(type) is { } kind && kind.Equipped(Sync) == amount;

        /// <summary>Every item is owned: a theme's owned bit is set by asking (not saved here).</summary>
        public bool IsOwned()
        {
            ThemeKinds.Of(type)?.Own(Sync, amount);
            return true;
        }

        /// <summary>Nothing is bought: the item becomes owned and the answer is false.</summary>
        public bool CanPurchase()
        {
            IsOwned();
            return false;
        }

        public bool HasMoney() => Enum.IsDefined(money);

        public bool DoPayment() => Enum.IsDefined(money);

        /// <summary>Equips the item; a routine that completes in its first step.</summary>
        public IEnumerator Purchase()
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Item type {0}, can purchase? {1}", type, CanPurchase()));
            if (ThemeKinds.Of(type) is { } kind)
            {
                kind.Equip(Sync, amount);
                if (type == StoreType.Avatar) GameEventUtils.RaiseEvent<OnChangeAvatar>(this);
                else if (type == StoreType.Frame) GameEventUtils.RaiseEvent<OnChangeFrame>(this);
            }
            Global.gameProgress.SetData();
            Upload(force: false);
            GameEventUtils.RaiseEvent<UpdateStoreEvent>(this);
            yield break;
        }

        /// <summary>The reward after the player watched a rewarded advert for the item.</summary>
        public void OnAdShown()
        {
            if (!HasMoney()) return;
            var code = string.Format(CultureInfo.InvariantCulture, "{0}_{1:000}", type, amount);
            GameEventUtils.RaiseEvent<ItemPurchasedEvent, string, string, float, string>(this, type.ToString(), code, price, "AD");
            GameEventUtils.RaiseEvent<PurchaseEvent, int>(this, (int)type);
            if (ThemeKinds.Of(type) is { } kind)
            {
                kind.Own(Sync, amount);
                return;
            }
            switch (type)
            {
                case StoreType.Coins:
                    CreditCoins();
                    Global.gameProgress.SetData();
                    Upload(force: true);
                    break;
                case StoreType.Special or StoreType.Gems:
                    Log.Error($"Enter hard money or offer {type}");
                    break;
            }
        }

        /// <summary>The advert failed: logged, and the player is told.</summary>
        public void OnAdFail(string message)
        {
            Log.Error(message);
            GameEventUtils.RaiseEvent<ShowPopUpOK, string>(this, Localize(TranslationKeys.Rewarded_Fail));
        }

        /// <summary>A coin pack adds its amount to the coins (a pack of no coins adds nothing, logged).</summary>
        void CreditCoins()
        {
            if (amount <= 0)
            {
                Log.Warning($"The coin pack {ID} holds {amount} coins; nothing is credited");
                return;
            }
            var sync = Sync;
            sync.Soft = (int)Math.Min(int.MaxValue, (long)sync.Soft + amount);
        }

        static void Upload(bool force)
        {
            try
            {
                SocialManager.Instance.currentStore?.SetUserSyncedData(force);
            }
            catch (Exception ex)
            {
                Log.Error("The progress could not be uploaded", ex);
            }
        }

        static string Localize(string key) => Global.translate.Localize(key) ?? key;

        public override string ToString() => $"{type} {ID} ({amount})";
    }
}
