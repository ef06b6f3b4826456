/*
 * Holds the menu's small pages (language choice, rules or credits, privacy) and the dot that marks
 * an unread page. Each page follows one pattern: OnAwake registers for its open event, Open pushes
 * Close as the back action and activates the parent and the page, and Close pops that action and
 * deactivates both. Open and Close must therefore stay paired. The dot works apart from the pages:
 * it reads the player's record once in Awake, then follows the alert event.
 */
using QK_events;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Languages = Quorvel.Framework.Translate.Languages;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The language chooser: one flag per language; the highlighted one becomes the language on confirm (saved
/// under "language"); closing without confirming keeps the old one.
/// </summary>
public class PopUpLanguage : Component
{
    /// <summary>Builds one flag button under the grid: child 0 the selection mark, child 1 the name, child 2 the flag image.</summary>
    public Func<Node, Languages, Node>? flagTemplate;
    /// <summary>
    /// Needed together with flagTemplate before OnAwake runs; if either is null, no flags are
    /// built.
    /// </summary>
    public Transform? flagGrid;
    public CustomButton? confirm, close;
    public FeedbackPlayer? openFeel, closeFeel;
    /// <summary>
    /// Serves both as the language's enum value and as the position in flags, so the enum's values
    /// must run from 0 without gaps for the two to agree.
    /// </summary>
    public int currentSelected;

    readonly List<Node> flags = new();
    /// <summary>
    /// Set by OnAwake, so OnDestroy unregisters only what was registered.
    /// </summary>
    bool listening;

    public IReadOnlyList<Node> Flags => flags;

    public void OnAwake()
    {
        this.RegisterListener<OpenLanguageSelection>(Open);
        listening = true;
        confirm?.onClick.AddListener(ChangeLanguage);
        close?.onClick.AddListener(Close);
        if (flagTemplate is not null && flagGrid is not null)
        {
            foreach (var language in Enum.GetValues<Languages>())
            {
                // Declared inside the loop so that each click listener and image callback keeps
                // its own number.
                int i = (int)language;
                var flag = flagTemplate(flagGrid.Node, language);
                flags.Add(flag);
                flag.GetComponent<CustomButton>()?.onClick.AddListener(() => SetSelected(i));
                // Each mark starts hidden; the Mark call after the loop shows the one for the
                // language in use.
                if (flag.ChildCount > 0) flag.GetChild(0).SetActive(false);
                if (flag.ChildCount > 2 && flag.GetChild(2).GetComponent<Image>() is { } image)
                    GameGlobal.Instance.global.LoadAsset<Sprite>(LanguageFlags.Key(i), s => { if (!image.IsDestroyed) image.sprite = s; });
            }
        }
        currentSelected = (int)GameGlobal.Instance.translate.language.Value;
        Mark(currentSelected, true);
    }

    /// <summary>
    /// An index outside the list, or a flag without children, is ignored, so this can be called
    /// even when no flags were built.
    /// </summary>
    void Mark(int index, bool on)
    {
        if (index >= 0 && index < flags.Count && flags[index].ChildCount > 0) flags[index].GetChild(0).SetActive(on);
    }

    /// <summary>
    /// Moves the highlight only; the language stays as it is until ChangeLanguage. Going from 0 to
    /// 2 hides mark 0, shows mark 2 and stores 2.
    /// </summary>
    public void SetSelected(int index)
    {
        if (index == currentSelected) return;
        Mark(currentSelected, false);
        Mark(index, true);
        currentSelected = index;
    }

    public void ChangeLanguage()
    {
        var language = (Languages)currentSelected;
        var global = GameGlobal.Instance;
        global.translate.language.Value = language;
        // The preference holds the language's member name, not its number.
        Preferences.SetString(Translate.PreferenceKey, language.ToString());
        global.gameProgress.SetData();
        Close();
    }

    public void Open()
    {
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
        // A node shows only while its parent is active too, so both are switched.
        Node.Parent?.SetActive(true);
        openFeel?.Play();
        Node.SetActive(true);
    }

    public void Close()
    {
        this.RaiseEvent<PopBackActionEvent>();
        closeFeel?.Play();
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenLanguageSelection>(Open);
    }
}

/// <summary>The rules page, or with <see cref="isCredits"/> the credits page; closing it resumes a paused match.</summary>
public class MenusRules : Component
{
    public CustomButton? close;
    /// <summary>
    /// Picks the event in OnAwake and again in OnDestroy, so it must be set before OnAwake and left
    /// unchanged afterwards, or the wrong event would be unregistered.
    /// </summary>
    public bool isCredits;
    bool listening;

    public void OnAwake()
    {
        close?.onClick.AddListener(Close);
        if (isCredits) this.RegisterListener<OpenCreditsEvent>(Open);
        else this.RegisterListener<OpenRulesEvent>(Open);
        listening = true;
    }

    public void Open()
    {
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
    }

    public void Close()
    {
        this.RaiseEvent<PopBackActionEvent>();
        // Raised on each close, without checking here whether a match is paused.
        this.RaiseEvent<GameUnpauseEvent>();
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        if (isCredits) this.UnregisterListener<OpenCreditsEvent>(Open);
        else this.UnregisterListener<OpenRulesEvent>(Open);
    }
}

/// <summary>The privacy page of the menu, with a button that opens the privacy policy in the browser.</summary>
public class MenusIDFA : Component
{
    public CustomButton? close;
    bool listening;

    public void OnAwake()
    {
        close?.onClick.AddListener(Close);
        this.RegisterListener<OpenIDFA>(Open);
        listening = true;
    }

    public void Open()
    {
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
    }

    public void Close()
    {
        this.RaiseEvent<PopBackActionEvent>();
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
    }

    public void OnClickPrivacy()
    {
        Log.Diagnostic("Privacy Clicked");
        Application.OpenURL(GameGlobal.privacyURL);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenIDFA>(Open);
    }
}

/// <summary>
/// The numbers are part of the alert event, which carries the page as an int: 1 reaches the rules
/// dot and 2 the credits dot.
/// </summary>
public enum NotifType { Rules = 1, Credits = 2 }

/// <summary>The red dot on the rules or credits button while that page has not been read.</summary>
public class RulesIndicator : Component
{
    public NotifType notifType;
    public Graphic? mark;

    protected override void Awake()
    {
        // A mark assigned beforehand is kept; otherwise the graphic on this same node is used.
        mark ??= GetComponent<Graphic>();
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        // Without a synced record the page counts as read and no dot is shown. With one,
        // shownRules being false shows the rules dot.
        bool unread = notifType switch
        {
            NotifType.Rules => sync is not null && !sync.shownRules,
            NotifType.Credits => sync is not null && !sync.shownCredits,
            _ => false,
        };
        Show(unread);
        // Registered from Awake until OnDestroy, not just while active, because Show deactivates
        // this very node and a later alert has to be able to bring it back.
        this.RegisterListener<ChangeRulesAlertEvent, bool, int>(ChangeAlertStatus);
    }

    public void ChangeAlertStatus(bool show, int type)
    {
        // The dots share one event, so an alert for the other page is dropped here.
        if (type == (int)notifType) Show(show);
    }

    void Show(bool show)
    {
        // Changes only the alpha, keeping the mark's own colour.
        if (mark is not null) mark.color = mark.color with { a = show ? 1 : 0 };
        Node.SetActive(show);
    }

    protected override void OnDestroy() => this.UnregisterListener<ChangeRulesAlertEvent, bool, int>(ChangeAlertStatus);
}
