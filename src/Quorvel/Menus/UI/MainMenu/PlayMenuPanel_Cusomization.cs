/*
 * Lets the player change themes with sliders whose positions are catalogue indices. onAwake
 * requests the catalogue; when it arrives, OnStoreData sets the ranges, shows the stored themes
 * and attaches the change handlers. From then on a slider change writes to Sync and raises the
 * matching preview event. PlayMenu calls onOpen and onClose to pass the focus, and onMove acts
 * while Gate is open.
 */
using System.Numerics;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The theme panel of the play screen: three sliders pick the table, board and marble themes by their position
/// in the store catalogue and write them straight into the player's record (in memory), raising the preview's
/// change events. Ownership is not checked.
/// </summary>
public class PlayMenuPanel_Cusomization : PlayMenuPanel
{
    public SliderUI? table, board, marbles;

    /// <summary>
    /// Set once the change handlers are attached, so a repeated OnStoreData refreshes the ranges
    /// without doubling them.
    /// </summary>
    bool listening;

    /// <summary>
    /// A missing record is created and stored back, so theme writes reach the player's progress.
    /// </summary>
    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();

    protected override CustomButton? FirstElement => table;

    /// <summary>
    /// Focus order from top to bottom; missing sliders are skipped, so their neighbours become
    /// adjacent.
    /// </summary>
    IEnumerable<SliderUI> Order => new[] { table, board, marbles }.Where(s => s is not null).Select(s => s!);

    public override void onAwake()
    {
        GameGlobal.Instance.global.LoadAsset<StoreStock>(StoreStock.AssetKey, OnStoreData);
        var input = Input;
        input.SetCallbacks(OnAccept, OnCancel, OnStart, onMove);
        input.OnInputModeChange += InputChange;
        InputChange(input.CurrentControllerType);
    }

    /// <summary>The catalogue arrived: each slider's range is its kind's item count; listeners from now on.</summary>
    public void OnStoreData(StoreStock? store)
    {
        if (store is null || IsDestroyed) return;
        store.Initialize();
        Range(table, store.GetItems(StoreStock.StoreType.Table).Count);
        Range(board, store.GetItems(StoreStock.StoreType.Board).Count);
        Range(marbles, store.GetItems(StoreStock.StoreType.Marble).Count);
        foreach (var s in Order) s.Reload();
        // Comes after the ranges, so the stored indices are shown on the right scale.
        ShowStored();
        if (listening) return;
        listening = true;
        table?.OnValueChanged.AddListener(OnTableChange);
        board?.OnValueChanged.AddListener(OnBoardChange);
        marbles?.OnValueChanged.AddListener(OnMarbleChange);
    }

    /// <summary>A whole-number slider over 0 to count − 1.</summary>
    public static void Range(SliderUI? s, int count)
    {
        if (s?.slider is not { } slider) return;
        slider.wholeNumbers = true;
        slider.minValue = 0;
        // 12 items give 0 to 11; an empty kind gives 0 to 0 instead of a maximum of −1.
        slider.maxValue = Math.Max(0, count - 1);
    }

    void ShowStored()
    {
        var sync = Sync;
        // Set without notification, so showing the stored themes neither writes them again nor
        // raises preview events.
        table?.SetValueWithoutNotification(sync.tableTheme);
        board?.SetValueWithoutNotification(sync.boardTheme);
        marbles?.SetValueWithoutNotification(sync.marbleTheme);
    }

    public void OnTableChange(float v)
    {
        int n = (int)v;
        // An unchanged index stops here, so the preview is not told to redraw the same theme.
        if (n == Sync.tableTheme) return;
        Sync.tableTheme = n;
        this.RaiseEvent<PreviewChangeTableEvent>();
    }

    public void OnBoardChange(float v)
    {
        int n = (int)v;
        if (n == Sync.boardTheme) return;
        Sync.boardTheme = n;
        this.RaiseEvent<PreviewChangeBoardEvent>();
    }

    public void OnMarbleChange(float v)
    {
        int n = (int)v;
        if (n == Sync.marbleTheme) return;
        Sync.marbleTheme = n;
        this.RaiseEvent<PreviewChangeMarbleEvent>();
    }

    public override void onOpen()
    {
        // Reads the record again, so the sliders match it at each opening.
        ShowStored();
        current = table;
        inside = true;
        if (PadOrKeyboard && table is not null)
        {
            table.Selected();
            this.RaiseEvent<HexSelectionChangeEvent, Node>(table.Node);
            Lock();
        }
    }

    public override void onClose()
    {
        inside = false;
        if (PadOrKeyboard) current?.Deselected();
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is not SliderUI focused) return;
        var order = Order.ToList();
        // With three sliders and board focused, i is 1: down goes to marbles, up to table. The
        // ends do not wrap, and −1 (not in the list) blocks vertical moves.
        int i = order.IndexOf(focused);
        if (v.Y < -MenuPanel.SliderMoveThreshold)
        {
            if (i >= 0 && i < order.Count - 1) MoveFocus(order[i + 1]);
        }
        else if (v.Y > MenuPanel.SliderMoveThreshold)
        {
            if (i > 0) MoveFocus(order[i - 1]);
        }
        else if (v.X < -MenuPanel.MoveThreshold)
        {
            focused.DoDown();
            Lock();
        }
        else if (v.X > MenuPanel.MoveThreshold)
        {
            focused.DoUp();
            Lock();
        }
    }

    /// <summary>
    /// Nothing to confirm here, since a slider change is stored at once.
    /// </summary>
    public void OnAccept(int player) { }

    public void OnCancel(int player) { }

    public void OnStart(int player) { }
}
