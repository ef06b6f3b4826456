using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// A full-screen panel of the portrait menu. Panels never call each other: the footer opens and closes them by
/// events, and a panel that wants another one asks the footer for its tab. A panel is shown and hidden through
/// its canvas group; an opening pushes its back action and the closing pops it, once.
/// </summary>
public abstract class MainMenuPanel_Mobile : Component
{
    public CanvasGroup? cg;

    bool listening;

    /// <summary>The back action pushed by this panel's latest opening is still on the stack.</summary>
    protected bool backPushed;

    protected override void Awake()
    {
        cg = GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        SetListeners();
        listening = true;
        OnAwake();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        RemoveListeners();
    }

    /// <summary>Shows (pushing <see cref="BackToMainMenu"/>) or hides (popping it) the panel.</summary>
    public virtual void Open(bool v)
    {
        if (v) PushBack(BackToMainMenu);
        else PopBack();
        Show(v);
    }

    protected abstract void OnAwake();

    protected abstract void SetListeners();

    protected abstract void RemoveListeners();

    /// <summary>The canvas-group part of an opening or closing.</summary>
    protected void Show(bool v)
    {
        if (cg is null) return;
        cg.alpha = v ? 1 : 0;
        cg.interactable = v;
        cg.blocksRaycasts = v;
    }

    /// <summary>Whether the panel is shown.</summary>
    public bool IsShown => cg is { alpha: > 0 };

    /// <summary>Pushes this opening's back action; an opening that already pushed one pushes nothing more.</summary>
    protected void PushBack(Action action)
    {
        if (backPushed) return;
        backPushed = true;
        this.RaiseEvent<PushBackActionEvent, Action>(action);
    }

    /// <summary>Pops the entry this panel pushed; a panel with no entry on the stack pops nothing.</summary>
    protected void PopBack()
    {
        if (!backPushed) return;
        backPushed = false;
        this.RaiseEvent<PopBackActionEvent>();
    }

    /// <summary>Saves the player's state on the device and hands it to the store; a failure is logged and the road goes on.</summary>
    protected static void SaveAndUpload()
    {
        try
        {
            GameGlobal.Instance.gameProgress.SetData();
            SocialManager.Instance.currentStore?.SetUserSyncedData(false);
        }
        catch (Exception ex)
        {
            Log.Error("The progress could not be saved or sent", ex);
        }
    }

    /// <summary>Without a connection: the no-connection notice, and false.</summary>
    protected bool HasConnection()
    {
        var g = GameGlobal.Instance.global;
        if (g.HasWifi) return true;
        this.RaiseEvent<ShowPopUpInfo, string>(GameGlobal.Instance.translate.Localize(g.WifiAlertID) ?? "");
        return false;
    }

    public void BackToMainMenu() => this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Main);

    public void ToStore()
    {
        this.RaiseEvent<OpenMainMenuFooterMobileEvent, int>((int)FooterTab.Store);
        this.RaiseEvent<MenuStoreChangeTab, int>(100);
    }
}

/// <summary>The footer's tabs, the payload of <see cref="OpenMainMenuFooterMobileEvent"/>.</summary>
public enum FooterTab
{
    Store = 0,
    Ranked = 1,
    Main = 2,
    Challenge = 3,
    Social = 4,
}
