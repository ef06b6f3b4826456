using QK_events;
using Quorvel.Engine;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The veil behind the settings panel: shown while the settings are open, a tap on it closes them. It follows
/// the same toggle event as the panel and ignores it while the panel's show sequence plays, so the two stay in step
/// (its listener is registered before the panel's).
/// </summary>
public class MainMenuBlockingPanel_Mobile : Component
{
    public Node? panelSettings;

    MainMenuSettings_Mobile? settings;
    bool listening;

    protected override void Awake()
    {
        this.RegisterListener<OpenCloseOptionsMobileEvent>(OnOpenClose);
        listening = true;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenCloseOptionsMobileEvent>(OnOpenClose);
    }

    /// <summary>The veil's own tap.</summary>
    public void CloseSettings() => this.RaiseEvent<OpenCloseOptionsMobileEvent>();

    public void OnOpenClose()
    {
        settings ??= panelSettings?.GetComponent<MainMenuSettings_Mobile>();
        if (settings?.showFeel is { IsPlaying: true }) return;
        Node.SetActive(!Node.ActiveSelf);
    }
}
