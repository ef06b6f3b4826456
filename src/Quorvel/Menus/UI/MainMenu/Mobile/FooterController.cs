using System.Globalization;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The footer bar: switches the menu's full-screen panels by their open and close events, and plays each
/// tab's open and close sequences. Each tab is closed, opening, opened or closing; a switch back to a tab
/// whose sequence still runs stops that sequence and plays the other from where the tab stands.
/// </summary>
public class FooterController : Component
{
    // The tab states keep the game's own lower-case name.
#pragma warning disable CS8981
    public enum state { closed = 0, opened = 1, closing = 2, opening = 3 }
#pragma warning restore CS8981

    public const int TabCount = 5;

    public readonly List<FeedbackPlayer?> feels_open = new();
    public readonly List<FeedbackPlayer?> feels_Close = new();
    public readonly List<state> states = new(new state[TabCount]);

    public int last = (int)FooterTab.Main;
    public bool inGameMode;

    bool listening;

    static readonly string[] PanelNames = { "Store", "Ranked", "Main", "Challenge", "Social" };

    protected override void Start()
    {
        // The authored child at position 2 goes to position 3; positions 1, 4 and 5 are not shown.
        if (Node.ChildCount > 3) Node.GetChild(2).SiblingIndex = 3;
        foreach (int i in new[] { 1, 4, 5 })
            if (i < Node.ChildCount) Node.GetChild(i).SetActive(false);

        for (int i = 0; i < feels_Close.Count; i++)
        {
            int tab = i;
            feels_Close[i]?.onComplete.AddListener(() => Completed(tab, state.closed));
        }
        for (int i = 0; i < feels_open.Count; i++)
        {
            int tab = i;
            feels_open[i]?.onComplete.AddListener(() => Completed(tab, state.opened));
        }

        states[(int)FooterTab.Main] = state.opening;
        Feel(feels_open, (int)FooterTab.Main)?.Play();

        this.RegisterListener<OpenMainMenuGamemodeMobileEvent>(ToGameMode);
        this.RegisterListener<OpenMainMenuSocialMobileEvent, int>(ToSocial);
        this.RegisterListener<OpenMainMenuFooterMobileEvent, int>(ToMenu);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        this.UnregisterListener<OpenMainMenuGamemodeMobileEvent>(ToGameMode);
        this.UnregisterListener<OpenMainMenuSocialMobileEvent, int>(ToSocial);
        this.UnregisterListener<OpenMainMenuFooterMobileEvent, int>(ToMenu);
    }

    /// <summary>A footer button: closes an open game-mode panel, then switches unless the tab is already open.</summary>
    public void Open(int index)
    {
        if (inGameMode)
        {
            this.RaiseEvent<CloseMainMenuGamemodeMobileEvent>();
            inGameMode = false;
        }
        if (index != last) Switch(index);
    }

    /// <summary>Listener of <see cref="OpenMainMenuFooterMobileEvent"/>.</summary>
    public void ToMenu(int index)
    {
        if (index != last) Switch(index);
    }

    /// <summary>The social panel was opened from elsewhere: the footer follows without opening it again.</summary>
    public void ToSocial(int window)
    {
        if (last == (int)FooterTab.Social) return;
        this.RaiseEvent<OpenPanelEvent, string>(PanelNames[(int)FooterTab.Social]);
        RaiseClose(last);
        UpdateState(last, state.closed);
        UpdateState((int)FooterTab.Social, state.opened);
        last = (int)FooterTab.Social;
    }

    public void ToGameMode() => inGameMode = true;

    /// <summary>The icon glyph of the footer child at a position (its child named "icon").</summary>
    public string? GetIcon(int pos)
    {
        if (pos < 0 || pos >= Node.ChildCount) return null;
        return Node.GetChild(pos).Find("icon")?.GetComponent<Label>()?.text;
    }

    void Switch(int index)
    {
        RaiseClose(last);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Pos Open: {0}, last: {1}", index, last));
        bool social = index == (int)FooterTab.Social;
        // Its own social open event must not come back to ToSocial.
        if (social) this.UnregisterListener<OpenMainMenuSocialMobileEvent, int>(ToSocial);
        RaiseOpen(index);
        UpdateState(last, state.closed);
        UpdateState(index, state.opened);
        last = index;
        if (social && listening) this.RegisterListener<OpenMainMenuSocialMobileEvent, int>(ToSocial);
    }

    void RaiseClose(int tab)
    {
        switch ((FooterTab)tab)
        {
            case FooterTab.Store: this.RaiseEvent<CloseMainMenuStoreMobileEvent>(); break;
            case FooterTab.Ranked: this.RaiseEvent<CloseMainMenuCompetitiveMobileEvent>(); break;
            case FooterTab.Main: this.RaiseEvent<CloseMainMenuDefaultMobileEvent>(); break;
            case FooterTab.Challenge: this.RaiseEvent<CloseMainMenuChallengesMobileEvent>(); break;
            case FooterTab.Social: this.RaiseEvent<CloseMainMenuSocialMobileEvent>(); break;
        }
    }

    void RaiseOpen(int tab)
    {
        if (tab < 0 || tab >= TabCount) return;
        this.RaiseEvent<OpenPanelEvent, string>(PanelNames[tab]);
        switch ((FooterTab)tab)
        {
            case FooterTab.Store: this.RaiseEvent<OpenMainMenuStoreMobileEvent>(); break;
            case FooterTab.Ranked: this.RaiseEvent<OpenMainMenuCompetitiveMobileEvent>(); break;
            case FooterTab.Main: this.RaiseEvent<OpenMainMenuDefaultMobileEvent>(); break;
            case FooterTab.Challenge: this.RaiseEvent<OpenMainMenuChallengesMobileEvent>(); break;
            case FooterTab.Social: this.RaiseEvent<OpenMainMenuSocialMobileEvent, int>(0); break;
        }
    }

    /// <summary>Moves a tab towards closed or opened; a tab already there or on its way is left alone.</summary>
    public void UpdateState(int v, state target)
    {
        if (v < 0 || v >= states.Count) return;
        var now = states[v];
        if (((int)now & 1) == ((int)target & 1)) return;
        if (target == state.closed)
        {
            if (now == state.opening) Feel(feels_open, v)?.Stop();
            states[v] = state.closing;
            Feel(feels_Close, v)?.Play();
        }
        else
        {
            if (now == state.closing) Feel(feels_Close, v)?.Stop();
            states[v] = state.opening;
            Feel(feels_open, v)?.Play();
        }
    }

    void Completed(int tab, state reached)
    {
        if (tab < states.Count) states[tab] = reached;
    }

    static FeedbackPlayer? Feel(List<FeedbackPlayer?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
