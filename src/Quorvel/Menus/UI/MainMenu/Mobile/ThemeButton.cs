using System.Globalization;
using Lumbra;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The item button of a catalogue entry: its picture, its state (in use or owned), its price label and, for
/// coin and gem packs, the pack's amount. A press hands the entry to the button's action. Used by the store
/// panel and the profile's avatar and frame chooser.
/// </summary>
public class ThemeButton : Component
{
    /// <summary>An icon that shows for one kind of money.</summary>
    [Serializable]
    public struct IconMoney
    {
        public StoreStock.MoneyType moneyType;
        public Node? icon;
    }

    public Image? img;
    public Node? toPurchase, Owned, Selected, moneyItem;
    /// <summary>Marks hidden on coin and gem packs.</summary>
    public List<Node> itemsMark = new();
    public List<Label> Price = new(), Earns = new();
    public List<IconMoney> iconsPrice = new(), iconsEarns = new();
    public CustomButton? btn;

    StoreStock.StoreItem? _item;
    IObserver? languageWatch;
    string? shownPicture;

    public StoreStock.StoreItem? Item => _item;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    static GlobalVariables Global => GameGlobal.Instance.global;

    public ThemeButton SetUp(StoreStock.StoreItem item, Action<StoreStock.StoreItem> action)
    {
        _item = item;
        btn = GetComponentInChildren<CustomButton>(includeInactive: true);
        btn?.onClick.AddListener(() => action(item));
        Global.LoadAsset<Sprite>(item.GetProductImageId(), OnSprite);
        Global.LoadAsset<Sprite>(item.GetPreviewImageId(), null);
        if (item.type is StoreStock.StoreType.Coins or StoreStock.StoreType.Gems)
            foreach (var mark in itemsMark) mark.SetActive(false);
        languageWatch?.Dispose();
        languageWatch = GameGlobal.Instance.translate.language.Observe(_ => TranslatePrices());
        UpdateState();
        return this;
    }

    protected override void OnDestroy()
    {
        languageWatch?.Dispose();
        languageWatch = null;
    }

    public void UpdateState()
    {
        if (_item is not { } item) return;
        bool inUse = item.IsInUse();
        toPurchase?.SetActive(false);
        Owned?.SetActive(!inUse);
        Selected?.SetActive(inUse);
        moneyItem?.SetActive(item.type == StoreStock.StoreType.Gems);
        foreach (var e in iconsEarns) e.icon?.SetActive((int)e.moneyType == (int)item.type);
        foreach (var p in iconsPrice) p.icon?.SetActive(p.moneyType == item.money);
        TranslatePrices();
        foreach (var e in Earns) e.text = item.GetPackInfo();
        if (item.type == StoreStock.StoreType.Board) ShowBoardShape();
    }

    void TranslatePrices()
    {
        if (_item is not { } item) return;
        var text = GameGlobal.Instance.translate.Localize(item.GetPrice()) ?? item.GetPrice();
        foreach (var p in Price) p.text = text;
    }

    /// <summary>The picture arrived: a board shows its slots as the board-shape setting draws them.</summary>
    public void OnSprite(Sprite? sprite)
    {
        if (IsDestroyed || img is null) return;
        img.sprite = sprite;
        shownPicture = _item?.GetProductImageId();
        if (_item?.type == StoreStock.StoreType.Board) ShowBoardShape();
    }

    /// <summary>
    /// A board's picture with round or triangle slots, after the synced board-shape setting (the triangle look
    /// is the board's "3D_…_tris" picture).
    /// </summary>
    void ShowBoardShape()
    {
        if (_item is not { } item || img is null) return;
        var key = Sync.isTriangle ? string.Create(CultureInfo.InvariantCulture, $"3D_{item.ID}_tris") : item.GetProductImageId();
        if (key == shownPicture) return;
        shownPicture = key;
        Global.LoadAsset<Sprite>(key, s =>
        {
            if (IsDestroyed || shownPicture != key || s is null) return;
            img.sprite = s;
        });
    }
}

/// <summary>
/// A theme choice button for one theme number of one kind, without a catalogue entry: its picture
/// ("Joint_{kind}_{number:000}"), its number and a mark while it is the equipped theme. Used by the desktop
/// store screen.
/// </summary>
public class ThemeCustomButton : Component
{
    public Image? img;
    public Node? Selected;
    public CustomButton? btn;
    public bool isPurchased;

    int _theme;
    ThemeLoader.ThemeItem _item;

    public int Theme => _theme;
    public ThemeLoader.ThemeItem Item => _item;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    public ThemeCustomButton SetUp(int theme, ThemeLoader.ThemeItem kind, Action<ThemeCustomButton> action)
    {
        _item = kind;
        _theme = theme;
        btn = GetComponentInChildren<CustomButton>(includeInactive: true);
        foreach (var label in Node.GetComponentsInChildren<Label>(includeInactive: true))
            label.text = theme.ToString(CultureInfo.InvariantCulture);
        btn?.onClick.AddListener(() => action(this));
        var key = string.Format(CultureInfo.InvariantCulture, "Joint_{0}_{1:000}", kind, theme);
        GameGlobal.Instance.global.LoadAsset<Sprite>(key, s =>
        {
            if (!IsDestroyed && img is not null) img.sprite = s;
        });
        UpdateState();
        return this;
    }

    public void UpdateState()
    {
        var kind = ThemeKinds.Of(_item);
        var sync = Sync;
        if (kind is not null && kind.Owns(sync, _theme))
        {
            isPurchased = true;
            Selected?.SetActive(kind.Equipped(sync) == _theme);
        }
        else Selected?.SetActive(false);
    }
}
