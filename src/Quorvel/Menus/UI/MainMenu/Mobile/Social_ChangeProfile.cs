using QK_events;
using QK_Social;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// A profile editor of the social panel: hidden until its button shows it; each showing pushes its back action
/// and its hiding pops it, and it follows the panel when the panel closes.
/// </summary>
public abstract class ProfileEditor : Component
{
    bool pushed, following;

    protected override void OnEnable()
    {
        if (!pushed)
        {
            pushed = true;
            this.RaiseEvent<PushBackActionEvent, Action>(Close);
        }
        if (!following)
        {
            following = true;
            this.RegisterListener<CloseMainMenuSocialMobileEvent>(Close);
        }
        OnShown();
    }

    protected override void OnDisable()
    {
        if (following)
        {
            following = false;
            this.UnregisterListener<CloseMainMenuSocialMobileEvent>(Close);
        }
        if (!pushed || IsDestroying) return;
        pushed = false;
        this.RaiseEvent<PopBackActionEvent>();
    }

    protected override void OnDestroy()
    {
        if (following) this.UnregisterListener<CloseMainMenuSocialMobileEvent>(Close);
        following = false;
    }

    protected virtual void OnShown() { }

    /// <summary>Hides the editor (its back action goes with it).</summary>
    public void Close() => Node.SetActive(false);
}

/// <summary>The profile hub: the buttons to the name, avatar and frame editors.</summary>
public class Social_ChangeProfile : ProfileEditor
{
    public CustomButton? editName, editAvatar, editFrame, close;
    public Node? changeName, avatarSelection, frameSelection;

    protected override void Awake()
    {
        editName?.onClick.AddListener(() => changeName?.SetActive(true));
        editAvatar?.onClick.AddListener(() => avatarSelection?.SetActive(true));
        editFrame?.onClick.AddListener(() => frameSelection?.SetActive(true));
        close?.onClick.AddListener(Close);
    }

    public void OnClose() => Close();
}

/// <summary>
/// The display-name editor. A name of 4 to 13 characters can be confirmed; it is sent to the backend and
/// becomes the player's name only when the backend accepts it (offline, where nothing answers, at once).
/// </summary>
public class Social_ChangeName : ProfileEditor
{
    public const int MinLength = 4, MaxLength = 13;

    public InputField? input;
    public CustomButton? btn, close;

    protected override void Awake()
    {
        input?.onValueChanged.AddListener(CheckVisibility);
        btn?.onClick.AddListener(OnNameUpdate);
        close?.onClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        input?.SetTextWithoutNotify(SocialUI.Data.userName ?? "");
        btn?.Node.SetActive(false);
    }

    public void CheckVisibility(string text)
    {
        text ??= "";
        btn?.Node.SetActive(text.Length > 0);
        btn?.SetInteractable(text.Length is >= MinLength and <= MaxLength);
    }

    public void OnNameUpdate()
    {
        var text = input?.text ?? "";
        if (text.Length is < MinLength or > MaxLength) return;
        var data = SocialUI.Data;
        var old = data.userName;
        var store = SocialUI.Store;
        if (store is null) return;
        bool online = store.StoreData.isConnected;
        // The store sends the saved name; it stays the player's name only once the backend has taken it.
        data.userName = text;
        try
        {
            store.ChanegUserName(() =>
            {
                Log.Info("Name Changed Successfully!!!");
                Accepted(text);
            }, () =>
            {
                Log.Info("Name Changed Fail!!!");
                Refused(text, old);
            });
        }
        catch (Exception ex)
        {
            Log.Error("The name could not be sent", ex);
            Refused(text, old);
            return;
        }
        if (!online) Accepted(text);
        Close();
    }

    static void Accepted(string name)
    {
        var data = SocialUI.Data;
        data.userName = name;
        if (SocialUI.Store?.GetUserData() is { } user) user.playerName = name;
        GameGlobal.Instance.gameProgress.SetData();
        GameEventUtils.RaiseEvent<OnNameChange>(null);
    }

    static void Refused(string name, string? old)
    {
        var data = SocialUI.Data;
        if (data.userName == name) data.userName = old ?? "";
    }
}

/// <summary>The avatar picker (<see cref="isAvatar"/>) or the frame picker: one button per catalogue entry of its type.</summary>
public class Social_ChangePicture : ProfileEditor
{
    public bool isAvatar;
    public Transform? container;
    /// <summary>The store's item button template, made under the container.</summary>
    public Func<Node, ThemeButton>? ThemeButton;
    public CustomButton? close;
    public readonly List<ThemeButton> btns = new();

    bool built, storeListening;

    protected override void Awake() => close?.onClick.AddListener(Close);

    protected override void OnShown()
    {
        if (built)
        {
            UpdateButtons();
            return;
        }
        built = true;
        if (container is not null)
            foreach (var child in container.Node.Children.ToArray()) Node.Destroy(child);
        SocialUI.Global.LoadAsset<StoreStock>(StoreStock.AssetKey, OnStoreData);
    }

    public void OnStoreData(StoreStock? stock)
    {
        if (stock is null || container is null || ThemeButton is null || IsDestroyed) return;
        stock.Initialize();
        foreach (var item in stock.GetItems(isAvatar ? StoreStock.StoreType.Avatar : StoreStock.StoreType.Frame))
            btns.Add(ThemeButton(container.Node).SetUp(item, OpenTheme));
        container.Node.GetComponent<LayoutFix>()?.ForceRebuild();
    }

    public void OpenTheme(StoreStock.StoreItem item) => PurchaseTheme(item);

    public void PurchaseTheme(StoreStock.StoreItem item)
    {
        if (!storeListening)
        {
            storeListening = true;
            this.RegisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        }
        StartCoroutine(item.Purchase());
    }

    public void UpdateStoreButtons()
    {
        if (storeListening)
        {
            storeListening = false;
            this.UnregisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        }
        UpdateButtons();
    }

    void UpdateButtons()
    {
        foreach (var b in btns) b.UpdateState();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (storeListening) this.UnregisterListener<UpdateStoreEvent>(UpdateStoreButtons);
        storeListening = false;
    }

    public void OnClose() => Close();

    public void GoToStore(int money)
    {
        this.RaiseEvent<CloseMainMenuSocialMobileEvent>();
        this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Store);
        this.RaiseEvent<OpenMainMenuStoreMobileEvent>();
        this.RaiseEvent<MenuStoreChangeTab, int>(money);
    }
}
