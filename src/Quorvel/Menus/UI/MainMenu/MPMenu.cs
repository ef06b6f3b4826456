using System.Collections;
using System.Numerics;
using QK_events;
using QK_Social;
using Quorvel.Core.Tools;
using Quorvel.Engine;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The multiplayer screen: a game between two people, on this device or online through a random room. The mode
/// row keeps the focus on the button of the mode not chosen; below it the victory condition and the time limit;
/// start plays from anywhere.
/// </summary>
public class MPMenu : MenuPanel
{
    public DiscreteSliderUI? victoryCondition, timeLimit;

    /// <summary>The chosen mode: false on this device, true online.</summary>
    public bool isOnline;

    public CustomButton? online, local, close, play;

    /// <summary>The element focused before the start button was used.</summary>
    public CustomButton? lastBtn;

    CustomButton? NotChosen => isOnline ? local : online;

    protected override CustomButton? FirstElement => NotChosen;

    protected override void DoAwake()
    {
        close?.onClick.AddListener(BackToMainMenu);
        play?.onClick.AddListener(DoPlay);
        local?.onClick.AddListener(() => Choose(false));
        online?.onClick.AddListener(() => Choose(true));
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        // The next button plays too, as on the play screen (the keyboard's start key is the back key here).
        input.OnPlayerNext += onStart;
        Lock();
    }

    /// <summary>The chosen mode's button shows pressed, the other one released.</summary>
    void Choose(bool goOnline)
    {
        isOnline = goOnline;
        ModeLook.Chosen(local, !goOnline);
        ModeLook.Chosen(online, goOnline);
    }

    public void OnOpen()
    {
        SetActive(true);
        victoryCondition?.ClearState();
        timeLimit?.ClearState();
        current = online;
        inside = true;
        local?.Down();
        local?.Click();
        // The chosen look is the mode mark; the press itself ends.
        local?.Up();
        if (PadOrKeyboard) online?.Selected();
        Lock();
        PushBack(BackToMainMenu);
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null) return;
        if (current == local || current == online)
        {
            if (v.Y < -MoveThreshold) MoveFocus(victoryCondition, false);
        }
        else if (current == victoryCondition)
        {
            if (v.Y < -SliderMoveThreshold) MoveFocus(timeLimit, false);
            else if (v.Y > SliderMoveThreshold) MoveFocus(NotChosen, false);
            else Step(victoryCondition, v.X);
        }
        else if (current == timeLimit)
        {
            if (v.Y > SliderMoveThreshold) MoveFocus(victoryCondition, false);
            else Step(timeLimit, v.X);
        }
    }

    void Step(DiscreteSliderUI? picker, float x)
    {
        if (picker is null) return;
        if (x < -MoveThreshold) picker.DoDown();
        else if (x > MoveThreshold) picker.DoUp();
        else return;
        Lock();
    }

    public void onAccept(int player)
    {
        if (!Gate || current is null || current == victoryCondition || current == timeLimit) return;
        StartCoroutine(Press(current));
    }

    /// <summary>The click routine; a mode button hands the focus to the other mode button.</summary>
    IEnumerator Press(CustomButton target)
    {
        Lock();
        target.Down();
        yield return null;
        target.Click();
        target.Up();
        if (target == online) SwapFocus(local);
        else if (target == local) SwapFocus(online);
    }

    void SwapFocus(CustomButton? to)
    {
        if (to is null) return;
        current = to;
        to.Selected();
    }

    public void onCancel(int player) => PressShortcut(close);

    public void onStart(int player)
    {
        if (!Gate) return;
        lastBtn = current;
        current?.Deselected();
        current = play;
        DoClick(play);
    }

    public void DoPlay()
    {
        var g = GameGlobal.Instance.global;
        int victory = victoryCondition?.index ?? 0, time = timeLimit?.index ?? 0;
        g.islocal = false;
        g.isRanked = false;
        g.isFriend = false;
        g.puzzleType = (int)PuzzleType.Normal;
        g.puzzleIndex = 0;
        var saved = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        saved.victoryCondition = victory;
        saved.timeLimit = time;
        if (isOnline)
        {
            inside = false;
            if (!OnlineSearch.Unavailable(this, Refocus))
            {
                SocialManager.Instance.SearchGame(onOnlineGameFinded, OnOnlineGameFailed);
                this.RaiseEvent<ShowPopUpNoAction, string>(Text(K.Search_Lobby));
            }
            play?.SetInteractable(true);
            play?.Up();
            return;
        }
        g.isOnline = false;
        g.islocal = true;
        g.isAI = false;
        g.newAI = false;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
        this.RaiseEvent<ToGameEvent>();
    }

    /// <summary>The focus back on the element used last (after an answer that starts nothing).</summary>
    void Refocus()
    {
        inside = true;
        current = lastBtn ?? NotChosen;
        if (PadOrKeyboard) current?.Selected();
        Lock();
    }

    public void onOnlineGameFinded()
    {
        this.RaiseEvent<ShowPopUpNoAction, string>(Text(K.Search_Opponent));
        GameGlobal.Instance.global.myOnlinePlayer = SocialManager.Instance.GetPlayersConnected() - 1;
        GameGlobal.Instance.global.isOnline = true;
        StartCoroutine(WaitPlayers());
    }

    public void OnOnlineGameFailed(string error) => OnlineSearch.Failed(this, Refocus);

    public IEnumerator WaitPlayers()
    {
        yield return new WaitUntil(() => SocialManager.Instance.GetPlayersConnected() == 2);
        this.RaiseEvent<ToGameEvent>();
    }

    /// <summary>A confirmation answer (nothing asks for one).</summary>
    public void OnConfirm() { }

    public void BackToMainMenu()
    {
        SetActive(false);
        ReturnToTitle();
    }

    void OnStartGame() => ForgetBack();

    protected override void RegisterEvets()
    {
        this.RegisterListener<OpenMultiPlayerMenuEvent>(OnOpen);
        this.RegisterListener<ToGameEvent>(OnStartGame);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenMultiPlayerMenuEvent>(OnOpen);
        this.UnregisterListener<ToGameEvent>(OnStartGame);
    }
}

/// <summary>The chosen look of a mode button: a mark that stays while its mode is chosen.</summary>
public sealed class ModeLook : Component
{
    public Node? mark;

    public static void Chosen(CustomButton? button, bool on) => button?.GetComponent<ModeLook>()?.mark?.SetActive(on);
}
