using System.Collections;
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;
using ValidInputs = Quorvel.Inputs.InputSystem.Player.ValidInputs;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The base of every screen of the gamepad and keyboard menus. A screen lives for the whole menu scene and is
/// shown or hidden through its canvas group. Every screen hears every gamepad and keyboard input through the
/// input service's multicast callbacks and acts only while its focus flag (<see cref="inside"/>) is set and
/// the game time is past its interaction lock; focus moves, steps and clicks renew the lock.
/// </summary>
/// <remarks>
/// The profile screen slides the focused screen away and brings it back: the screens share one pair of profile
/// feedbacks, and the one at whose content <see cref="openOnProfile"/> is aimed is the one that slid away last.
/// Each opening pushes the screen's close action on the back-key stack once and pops it once when it closes.
/// </remarks>
public abstract class MenuPanel : Component
{
    /// <summary>Seconds of the interaction lock.</summary>
    public const float InteractionDelay = 0.25f;

    /// <summary>Movement thresholds: a strict excess of these counts.</summary>
    public const float MoveThreshold = 0.25f;
    public const float SliderMoveThreshold = 0.5f;

    public CanvasGroup? cg;
    public bool skipOpen;
    public FeedbackPlayer? openFeel, closeFeel, closeOnProfile, openOnProfile;

    /// <summary>The focus flag: the screen acts on gamepad and keyboard input only while it is set.</summary>
    public bool inside;

    /// <summary>The focused element.</summary>
    public CustomButton? current;

    /// <summary>Gamepad and keyboard actions are ignored until the game time is later than this.</summary>
    public float nextInteraction;

    /// <summary>The input device kind last seen.</summary>
    public ValidInputs last = ValidInputs.NONE;

    bool registered;
    bool backPushed;

    protected override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        openFeel?.Initialize();
        closeFeel?.Initialize();
        if (!skipOpen) Show(0, false);
        RegisterEvets();
        registered = true;
        DoAwake();
    }

    protected override void OnDestroy()
    {
        if (registered) UnregisterEvents();
        registered = false;
    }

    protected virtual void DoAwake() { }

    /// <summary>Registers the screen's event-bus listeners.</summary>
    protected abstract void RegisterEvets();

    /// <summary>Removes them.</summary>
    protected abstract void UnregisterEvents();

    /// <summary>The screen's content: its first child, the target of the screen's feedbacks.</summary>
    public Transform? Content => Node.ChildCount > 0 ? Node.GetChild(0).Transform : null;

    void Show(float alpha, bool interactive)
    {
        if (cg is null) return;
        cg.alpha = alpha;
        cg.interactable = interactive;
        cg.blocksRaycasts = interactive;
    }

    /// <summary>Shows (true) or hides (false) the screen.</summary>
    public void SetActive(bool v)
    {
        Log.Info(Node.Name);
        if (cg is null) return;
        if (v)
        {
            if (openFeel is not null)
            {
                Aim(openFeel);
                openFeel.Play();
            }
            cg.alpha = 1;
        }
        else if (closeFeel is not null)
        {
            Aim(closeFeel);
            closeFeel.onComplete.RemoveAllListeners();
            closeFeel.onComplete.AddListener(() =>
            {
                if (cg is not null && !cg.interactable) cg.alpha = 0;
            });
            closeFeel.Play();
        }
        else cg.alpha = 0;
        cg.interactable = v;
        cg.blocksRaycasts = v;
    }

    /// <summary>Aims a feedback's position animation at the screen's content.</summary>
    protected void Aim(FeedbackPlayer feel)
    {
        foreach (var step in feel.GetSteps<PositionStep>()) step.target = Content;
    }

    /// <summary>Whether this screen is the one that slid away for the profile screen last.</summary>
    protected bool IsProfileTarget =>
        openOnProfile?.GetStep<PositionStep>() is { } step && Content is { } content && step.target == content;

    /// <summary>Slides a visible, focused screen away (listener of <see cref="OpenProfileMenuEvent"/>).</summary>
    public void SetInactiveOnProfile(bool fromMain)
    {
        if (closeOnProfile is null || cg is null || cg.alpha != 1 || !inside) return;
        Aim(closeOnProfile);
        if (openOnProfile is not null) Aim(openOnProfile);
        closeOnProfile.Initialize();
        closeOnProfile.onComplete.RemoveAllListeners();
        closeOnProfile.onComplete.AddListener(() =>
        {
            if (cg is not null) cg.alpha = 0;
        });
        closeOnProfile.Play();
        cg.interactable = false;
        cg.blocksRaycasts = false;
    }

    /// <summary>Brings back the screen that slid away (listener of <see cref="CloseProfileEvent"/>).</summary>
    public void SetActiveOnProfile()
    {
        if (!IsProfileTarget || cg is null || openOnProfile is null) return;
        cg.alpha = 1;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        openOnProfile.Initialize();
        openOnProfile.onComplete.RemoveAllListeners();
        openOnProfile.onComplete.AddListener(() =>
        {
            if (cg is not null) cg.alpha = 1;
        });
        openOnProfile.Play();
    }

    // Focus ---------------------------------------------------------------------------------------------------

    /// <summary>The input device kind is the gamepad or the keyboard.</summary>
    protected bool PadOrKeyboard => last is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD;

    /// <summary>The screen has focus and its lock has passed.</summary>
    protected bool Gate => inside && Time.time > nextInteraction;

    public void Lock() => nextInteraction = Time.time + InteractionDelay;

    /// <summary>Moves the focus: deselects the old element, selects the new one, tells the row marker when asked, locks.</summary>
    protected void MoveFocus(CustomButton? to, bool hexMarker)
    {
        if (to is null) return;
        current?.Deselected();
        current = to;
        to.Selected();
        if (hexMarker) this.RaiseEvent<HexSelectionChangeEvent, Node>(to.Node);
        Lock();
    }

    /// <summary>Presses a button as a pad press does: lock, down, one frame, click, up.</summary>
    public void DoClick(CustomButton? target)
    {
        if (target is null) return;
        StartCoroutine(ClickRoutine(target));
    }

    IEnumerator ClickRoutine(CustomButton target)
    {
        Lock();
        target.Down();
        yield return null;
        target.Click();
        target.Up();
    }

    /// <summary>A pad or keyboard shortcut to a button (once the lock has passed): the focus moves to it, and it is pressed.</summary>
    protected void PressShortcut(CustomButton? target)
    {
        if (!Gate) return;
        current?.Deselected();
        current = target;
        DoClick(target);
    }

    /// <summary>The element focused by a switch to the gamepad or the keyboard.</summary>
    protected virtual CustomButton? FirstElement => null;

    /// <summary>Whether focus moves on this screen are told to the row marker.</summary>
    protected virtual bool RaisesHexMarker => false;

    /// <summary>
    /// A change of input device: leaving the gamepad deselects; a switch to the gamepad or the keyboard focuses
    /// and selects the first element (the element focused before loses its highlight) and locks.
    /// </summary>
    public virtual void InputChange(ValidInputs mode)
    {
        if (last == ValidInputs.GAMEPAD && mode != ValidInputs.GAMEPAD && inside) current?.Deselected();
        last = mode;
        if (mode is ValidInputs.GAMEPAD or ValidInputs.KEYBOARD && inside && FirstElement is { } first)
        {
            if (current != first) current?.Deselected();
            current = first;
            first.Selected();
            if (RaisesHexMarker) this.RaiseEvent<HexSelectionChangeEvent, Node>(first.Node);
            Lock();
        }
    }

    /// <summary>Deselects and forgets nothing: the focused element loses its highlight.</summary>
    protected void DeselectCurrent() => current?.Deselected();

    /// <summary>The input service, made when needed.</summary>
    protected static InputManager Input => InputManager.Instance;

    // Back key ------------------------------------------------------------------------------------------------

    /// <summary>Pushes the screen's close action for the back key, once per opening.</summary>
    protected void PushBack(Action close)
    {
        if (backPushed) return;
        backPushed = true;
        this.RaiseEvent<PushBackActionEvent, Action>(close);
    }

    /// <summary>Pops the screen's close action when the screen closes.</summary>
    protected void PopBack()
    {
        if (!backPushed) return;
        backPushed = false;
        this.RaiseEvent<PopBackActionEvent>();
    }

    /// <summary>The hidden screen hands over to the title menu: it loses the focus and pops its back action.</summary>
    protected void ReturnToTitle()
    {
        this.RaiseEvent<OpenMainMenuEvent>();
        inside = false;
        current?.Deselected();
        PopBack();
    }

    /// <summary>The screen's back action was dropped with the whole stack (a match starts).</summary>
    protected void ForgetBack() => backPushed = false;

    /// <summary>The localised text of a key, with "*_*" as line breaks (the key itself while the table is missing).</summary>
    protected static string Text(string key) => (GameGlobal.Instance.translate.Localize(key) ?? key).Replace("*_*", "\n");

    /// <summary>Whether a screen's canvas shows it now.</summary>
    public bool IsShown => cg is { alpha: > 0, interactable: true };
}
