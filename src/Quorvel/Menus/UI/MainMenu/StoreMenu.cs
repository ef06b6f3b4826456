using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI.MainMenu.Mobile;
using ThemeItem = Quorvel.Core.ThemeLoader.ThemeItem;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The theme store of the gamepad and keyboard menus: one grid of theme buttons per theme kind, one kind shown at
/// a time (marbles on every opening). Confirming a button equips its theme in the player's record (in memory);
/// the left and right buttons ask the tab controller for the previous or next kind.
/// </summary>
public class StoreMenu : MenuPanel
{
    /// <summary>Where each kind's buttons go, by <see cref="ThemeItem"/> value.</summary>
    public readonly List<Node> containers = new();

    /// <summary>Each kind's page; only the shown kind's is active.</summary>
    public readonly List<Node> itemsBG = new();

    /// <summary>Places one theme choice button under a kind's container.</summary>
    public Func<Node, ThemeCustomButton>? ThemeButton;

    public CustomButton? close;
    public ThemeItem currentItem;

    public readonly List<ThemeCustomButton> btns = new();
    public readonly Dictionary<ThemeItem, List<CustomButton>> tabs = new();

    public int _themeSelected;
    public ThemeItem _itemSelected;

    /// <summary>Position of the focused button within the shown kind's list.</summary>
    public int index;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();

    List<CustomButton> Shown => tabs.TryGetValue(currentItem, out var list) ? list : new List<CustomButton>();

    protected override CustomButton? FirstElement => index >= 0 && index < Shown.Count ? Shown[index] : close;

    protected override void DoAwake()
    {
        index = 0;
        currentItem = ThemeItem.Marble;
        foreach (var c in containers)
            foreach (var child in c.Children.ToArray()) Node.Destroy(child);
        foreach (var item in Enum.GetValues<ThemeItem>())
        {
            tabs[item] = new List<CustomButton>();
            ThemeKinds.Of(item)?.Own(Sync, 0);
        }
        GameGlobal.Instance.global.LoadAsset<StoreStock>(StoreStock.AssetKey, OnStoreData);
        close?.onClick.AddListener(BackToMainMenu);
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        input.SetCallbacksTabs(onTabChangeL, onTabChangeR);
        Lock();
    }

    /// <summary>Each kind's grid holds a button for every theme of that kind in the catalogue, in catalogue order.</summary>
    void OnStoreData(StoreStock? store)
    {
        if (store is null || IsDestroyed) return;
        store.Initialize();
        foreach (var item in Enum.GetValues<ThemeItem>())
        {
            int slot = (int)item;
            if (ThemeKinds.Of(item) is not { } kind || slot >= containers.Count) continue;
            foreach (var entry in store.GetItems(kind.Store))
            {
                if (ThemeButton?.Invoke(containers[slot]) is not { } b) continue;
                // Every theme of the catalogue counts as owned (asking marks it so).
                entry.IsOwned();
                b.SetUp(entry.amount, item, ConfirmTheme);
                btns.Add(b);
                if (b.btn is { } button) tabs[item].Add(button);
            }
        }
        foreach (var b in btns) b.UpdateState();
    }

    /// <summary>Shows a kind (listener of <see cref="MenuStoreChangeTab"/>): its page, its first button focused.</summary>
    public void ChangeTab(int tab)
    {
        if (tab == (int)currentItem || !Enum.IsDefined((ThemeItem)tab)) return;
        foreach (var bg in itemsBG) bg.SetActive(false);
        currentItem = (ThemeItem)tab;
        if (tab < itemsBG.Count) itemsBG[tab].SetActive(true);
        var list = Shown;
        index = 0;
        if (PadOrKeyboard)
        {
            current?.Deselected();
            if (list.Count > 0) list[0].Selected();
        }
        current = list.Count > 0 ? list[0] : null;
    }

    public void OnOpen()
    {
        currentItem = ThemeItem.Board;
        ChangeTab((int)ThemeItem.Marble);
        SetActive(true);
        PushBack(BackToMainMenu);
        index = 0;
        inside = true;
        // Without buttons the close button takes the focus, so a pad can still leave.
        current = Shown.Count > 0 ? Shown[0] : close;
        if (PadOrKeyboard) current?.Selected();
        Lock();
    }

    public void onMove(int player, Vector2 v)
    {
        var list = Shown;
        if (!Gate || current is null || !list.Contains(current)) return;
        int target = GridMove.Target(index, list.Count, v);
        if (target == index) return;
        index = target;
        MoveFocus(list[target], false);
    }

    public void onTabChangeL(int player) => AskTab(currentItem.Prev());

    public void onTabChangeR(int player) => AskTab(currentItem.Next());

    void AskTab(ThemeItem wanted)
    {
        if (!Gate || current is null || wanted == currentItem) return;
        current.Deselected();
        this.RaiseEvent<ForceOpenMainMenuStoreMobileEvent, int>((int)wanted);
        Lock();
    }

    public void ConfirmTheme(ThemeCustomButton button)
    {
        _themeSelected = button.Theme;
        _itemSelected = button.Item;
        SetItem();
        foreach (var b in btns) b.UpdateState();
    }

    /// <summary>Equips the confirmed theme (no ownership check, nothing saved to the device).</summary>
    public void SetItem()
    {
        ThemeKinds.Of(_itemSelected)?.Equip(Sync, _themeSelected);
        if (_itemSelected == ThemeItem.Avatar) this.RaiseEvent<OnChangeAvatar>();
        else if (_itemSelected == ThemeItem.Frame) this.RaiseEvent<OnChangeFrame>();
    }

    public void BackToMainMenu()
    {
        currentItem = ThemeItem.Marble;
        SetActive(false);
        this.RaiseEvent<ForceOpenMainMenuStoreMobileEvent, int>(0);
        ReturnToTitle();
    }

    public void onAccept(int player)
    {
        if (Gate && current is not null) DoClick(current);
    }

    public void onCancel(int player) => PressShortcut(close);

    public void onStart(int player) { }

    protected override void RegisterEvets()
    {
        this.RegisterListener<OpenStoreMenuEvent>(OnOpen);
        this.RegisterListener<MenuStoreChangeTab, int>(ChangeTab);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenStoreMenuEvent>(OnOpen);
        this.UnregisterListener<MenuStoreChangeTab, int>(ChangeTab);
    }
}
