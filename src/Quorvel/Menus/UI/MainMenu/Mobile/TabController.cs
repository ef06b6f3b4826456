/*
 * Keeps a row of tab sequences and the panel behind it on the same index. Awake subscribes to the
 * menu's opening events and Start gathers the sequences from the child nodes. Open serves direct
 * tab choices, while OpenStore, OpenCompetitive and OpenDefault answer opening events and return
 * early when the bar belongs to another kind of panel. The switching methods compare the wanted
 * index with last, play the sequences through Highlight and record the new index.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The tab bar in the header of a tabbed panel (store, social, ranked): highlights one tab with its sequence
/// and tells its panel which tab to show.
/// </summary>
public class TabController : Component
{
    public enum CurrentPanel { Store = 0, Social = 1, Competitive = 2 }

    public readonly List<FeedbackPlayer> feels = new();
    public CurrentPanel currentPanel;
    /// <summary>
    /// Index of the highlighted tab. It starts at 0, matching the sequence Start plays, and a
    /// request for the same index is ignored.
    /// </summary>
    public int last;

    /// <summary>
    /// Set once Awake has registered, so OnDestroy unregisters only after that has happened.
    /// </summary>
    bool listening;

    protected override void Awake()
    {
        this.RegisterListener<OpenMainMenuSocialMobileEvent, int>(OpenDefault);
        this.RegisterListener<OpenMainMenuStoreMobileEvent>(OpenStore);
        this.RegisterListener<OpenMainMenuCompetitiveMobileEvent>(OpenCompetitive);
        this.RegisterListener<ForceOpenMainMenuStoreMobileEvent, int>(Open);
        listening = true;
    }

    protected override void Start()
    {
        feels.Clear();
        feels.AddRange(Node.GetComponentsInChildren<FeedbackPlayer>(includeInactive: true));
        Feel(0)?.Play();
        this.RaiseEvent<MenuSocialChangeTab, int>(0);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        this.UnregisterListener<OpenMainMenuSocialMobileEvent, int>(OpenDefault);
        this.UnregisterListener<OpenMainMenuStoreMobileEvent>(OpenStore);
        this.UnregisterListener<OpenMainMenuCompetitiveMobileEvent>(OpenCompetitive);
        this.UnregisterListener<ForceOpenMainMenuStoreMobileEvent, int>(Open);
    }

    /// <summary>A tab button (and a forced store tab): highlights the tab and tells the panel.</summary>
    public void Open(int index)
    {
        Action<int>? change = currentPanel switch
        {
            CurrentPanel.Store => i => this.RaiseEvent<MenuStoreChangeTab, int>(i),
            CurrentPanel.Social => i => this.RaiseEvent<MenuSocialChangeTab, int>(i),
            CurrentPanel.Competitive => i => this.RaiseEvent<MenuCompetitiveChangeTab, int>(i),
            _ => null,
        };
        if (change is null || index == last) return;
        // Highlight has to run while last still holds the old tab: going from 0 to 2 it plays
        // feels[0] and feels[2]. With last set first, feels[2] would play twice and feels[0] not
        // at all.
        Highlight(index);
        change(index);
        last = index;
    }

    /// <summary>Moves the highlight without telling the panel (the store's list scrolled to another section).</summary>
    public void OpenSilent(int index)
    {
        if (index == last) return;
        Highlight(index);
        last = index;
    }

    public void OpenStore()
    {
        if (currentPanel != CurrentPanel.Store || last == 0) return;
        Highlight(0);
        this.RaiseEvent<MenuStoreChangeTab, int>(0);
        last = 0;
    }

    public void OpenCompetitive()
    {
        if (currentPanel != CurrentPanel.Competitive || last == 0) return;
        Highlight(0);
        last = 0;
        this.RaiseEvent<MenuCompetitiveChangeTab, int>(0);
    }

    /// <summary>
    /// The social opening event carries its tab index; only the highlight follows it here, and no
    /// tab change is raised.
    /// </summary>
    public void OpenDefault(int index)
    {
        if (currentPanel != CurrentPanel.Social || index == last) return;
        Highlight(index);
        last = index;
    }

    void Highlight(int index)
    {
        Feel(last)?.Play();
        Feel(index)?.Play();
    }

    /// <summary>
    /// Gives null for an index outside the list, so Highlight skips that sequence.
    /// </summary>
    FeedbackPlayer? Feel(int i) => i >= 0 && i < feels.Count ? feels[i] : null;
}
