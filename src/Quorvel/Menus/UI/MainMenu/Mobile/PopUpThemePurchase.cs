using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using QK_events;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The item confirmation pop-up: the entry's title, price label, pack amount and preview picture, and a
/// confirm button that runs the given action with the entry and closes. The back key closes it without the action.
/// </summary>
public class PopUpThemePurchase : Component
{
    public Label? Price, Title, Ammount;
    /// <summary>What carries the pack amount: shown only for coin and gem packs.</summary>
    public Node? amountMark;
    public Image? img;
    public CustomButton? ConfirmPreview;
    /// <summary>The entry is a special offer: closing leaves the parent shown.</summary>
    public bool isSpecial;
    public List<ThemeButton.IconMoney> iconsPrice = new(), iconsEarns = new();
    public FeedbackPlayer? open, close;
    public bool ready;

    string? pictureKey;
    /// <summary>Its close action is on the back stack.</summary>
    bool pushed;

    protected override void Awake()
    {
        if (!ready) Prepare();
    }

    void Prepare()
    {
        close?.onComplete.AddListener(Hide);
        close?.Initialize();
        open?.Initialize();
        Node.SetActive(false);
        ready = true;
    }

    public void SetUp(StoreStock.StoreItem item, Action<StoreStock.StoreItem> action)
    {
        if (!ready) Prepare();
        if (!pushed) this.RaiseEvent<PushBackActionEvent, Action>(Close);
        pushed = true;
        Log.Error("Price: " + item.GetPrice() + ", Text: " + item.GetText() + ", ammount: " + item.GetPackInfo() + ", image: " + item.GetPreviewImageId());
        if (Price is not null) Price.text = GameGlobal.Instance.translate.Localize(item.GetPrice()) ?? item.GetPrice();
        if (Title is not null) Title.text = item.GetText();
        if (Ammount is not null) Ammount.text = item.GetPackInfo();
        amountMark?.SetActive(item.GetPackInfo().Length > 0);
        isSpecial = item.type == StoreStock.StoreType.Special;
        foreach (var e in iconsEarns) e.icon?.SetActive((int)e.moneyType == (int)item.type);
        foreach (var p in iconsPrice) p.icon?.SetActive(p.moneyType == item.money);
        Node.SetActive(true);
        var key = pictureKey = item.GetPreviewImageId();
        GameGlobal.Instance.global.LoadAsset<Sprite>(key, s =>
        {
            Log.Info("Hola!");
            if (!IsDestroyed && img is not null && pictureKey == key) img.sprite = s;
        });
        if (ConfirmPreview is not null)
        {
            ConfirmPreview.onClick.RemoveAllListeners();
            ConfirmPreview.onClick.AddListener(() =>
            {
                action(item);
                Close();
            });
        }
        open?.Play();
    }

    /// <summary>
    /// Closes with the close feedback and pops the back entry of its opening (once per opening: a second close
    /// pops nothing).
    /// </summary>
    public void Close()
    {
        ConfirmPreview?.onClick.RemoveAllListeners();
        if (!pushed) return;
        pushed = false;
        this.RaiseEvent<PopBackActionEvent>();
        if (!Node.ActiveInHierarchy) return;
        if (close is null) Hide();
        else close.Play();
    }

    void Hide()
    {
        Node.SetActive(false);
        if (!isSpecial) Node.Parent?.SetActive(false);
    }

    /// <summary>Hides the pop-up and its parent at once; no back entry is popped (a later back key pops it).</summary>
    public void ForceClose()
    {
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
        ConfirmPreview?.onClick.RemoveAllListeners();
    }
}
