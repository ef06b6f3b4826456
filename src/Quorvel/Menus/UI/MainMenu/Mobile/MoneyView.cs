/*
 * Each frame the label takes the coin or gem amount from the saved progress, and a press on the
 * button raises two events that lead to the matching store section. Awake wires the button and
 * then switches the node off.
 */
using System.Globalization;
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>A coin or gem counter of the header; its button leads to the store's section (not shown in this build).</summary>
public class MoneyView : Component
{
    public StoreStock.MoneyType money = StoreStock.MoneyType.Coins;
    public Label? text;

    /// <summary>
    /// Last amount written; the label is rewritten only when the saved amount differs, and this
    /// start value lets a first amount of 0 through.
    /// </summary>
    int shown = int.MinValue;

    protected override void Awake()
    {
        text ??= GetComponentInChildren<Label>(includeInactive: true);
        GetComponentInChildren<CustomButton>(includeInactive: true)?.onClick.AddListener(ToStore);
        Node.SetActive(false);
    }

    protected override void Update()
    {
        if (text is null) return;
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        int value;
        if (money == StoreStock.MoneyType.Coins) value = sync.Soft;
        else if (money == StoreStock.MoneyType.Gems) value = sync.Hard;
        else return;
        if (value == shown) return;
        shown = value;
        text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ToStore()
    {
        this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Store);
        // Raised after the store tab has been asked for: coins send 100, any other money type 200.
        this.RaiseEvent<MenuStoreChangeTab, int>(money == StoreStock.MoneyType.Coins ? 100 : 200);
    }
}
