using System.Numerics;
using QK_events;
using Quorvel.AI;
using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Menus.UI.MainMenu;

/// <summary>
/// The challenge screen: the challenge positions of the layout file as a grid of buttons, four to a row. A
/// click chooses a challenge and asks for a confirmation, which gives the focus back; play starts the chosen
/// challenge against the computer.
/// </summary>
public class ChallengeMenu : MenuPanel
{
    /// <summary>Places one grid button under the container: (container, position, name) to its button.</summary>
    public Func<Node, int, string, CustomButton>? gridButton;

    public Node? challengeContainer;
    public CustomButton? close, play;

    /// <summary>The saved table, board and marble themes (shown only).</summary>
    public SliderUI? table, board, marble;

    public readonly List<CustomButton> btns = new();
    public readonly List<string> names = new();

    /// <summary>Position of the focused grid button.</summary>
    public int index;

    /// <summary>Position of the chosen challenge: the one the preview shows and play starts.</summary>
    public int chosen;

    bool confirming;

    static GlobalVariables Global => GameGlobal.Instance.global;

    protected override CustomButton? FirstElement => index >= 0 && index < btns.Count ? btns[index] : close;

    protected override void DoAwake()
    {
        index = 0;
        if (challengeContainer is not null)
            foreach (var child in challengeContainer.Children.ToArray()) Node.Destroy(child);
        Global.LoadAsset<TextAsset>(PuzzleLoader.ChallengesKey, OnLayouts);
        close?.onClick.AddListener(BackToMainMenu);
        play?.onClick.AddListener(DoPlay);
        var input = Input;
        input.OnInputModeChange += InputChange;
        last = input.CurrentControllerType;
        inside = false;
        input.SetCallbacks(onAccept, onCancel, onStart, onMove);
        // The next button plays too, as on the play screen (the keyboard's start key is the back key here).
        input.OnPlayerNext += onStart;
        Lock();
    }

    void OnLayouts(TextAsset? asset)
    {
        if (asset is null || IsDestroyed || challengeContainer is null) return;
        var read = PuzzleLoader.DeserializeObjectFromJson<PuzzleContainer>(asset.text, $"Layout file '{asset.name}'");
        if (read is null) return;
        for (int pos = 0; pos < read.puzzles.Count; pos++)
        {
            int at = pos;
            var name = read.puzzles[pos].name ?? "";
            if (gridButton?.Invoke(challengeContainer, pos, name) is not { } button) continue;
            button.onClick.AddListener(() => OnSelection(at));
            btns.Add(button);
            names.Add(name);
        }
    }

    public void OnOpen()
    {
        SetActive(true);
        var sync = GameGlobal.Instance.gameProgress.myProgress.syncData;
        table?.SetValueWithoutNotification(sync.tableTheme);
        board?.SetValueWithoutNotification(sync.boardTheme);
        marble?.SetValueWithoutNotification(sync.marbleTheme);
        PushBack(BackToMainMenu);
        index = 0;
        chosen = 0;
        inside = true;
        // Without challenges the close button takes the focus, so a pad can still leave.
        current = btns.Count > 0 ? btns[0] : close;
        if (PadOrKeyboard) current?.Selected();
        Lock();
        Show(0);
    }

    /// <summary>The preview shows a challenge's position.</summary>
    void Show(int position)
    {
        if (btns.Count == 0) return;
        Global.puzzleType = (int)PuzzleType.Challenge;
        Global.puzzleIndex = position;
        this.RaiseEvent<PreviewChangeChallengeEvent>();
    }

    public void onMove(int player, Vector2 v)
    {
        if (!Gate || current is null || btns.Count == 0 || !btns.Contains(current)) return;
        int target = GridMove.Target(index, btns.Count, v);
        if (target == index) return;
        index = target;
        MoveFocus(btns[target], false);
    }

    /// <summary>A grid button's click: the challenge is chosen and the confirmation asked (one answer listener, however many clicks).</summary>
    public void OnSelection(int position)
    {
        index = position;
        chosen = position;
        Show(position);
        Global.puzzleIndex = position;
        Global.puzzleType = (int)PuzzleType.Challenge;
        inside = false;
        var name = position < names.Count ? GameGlobal.Instance.translate.Localize(names[position]) ?? names[position] : "";
        var text = Text(K.Challenge_Chosen).Replace("%NAME%", name);
        this.UnregisterListener<PopUpConfirmEvent>(OnConfirm);
        if (confirming)
        {
            // A new question replaces the one on screen and drops the listeners it had: the answer is heard again after it.
            this.RaiseEvent<ShowPopUpOK, string>(text);
            this.RegisterListener<PopUpConfirmEvent>(OnConfirm);
            return;
        }
        confirming = true;
        this.RegisterListener<PopUpConfirmEvent>(OnConfirm);
        this.RaiseEvent<ShowPopUpOK, string>(text);
    }

    /// <summary>Play starts the chosen challenge (the one the preview shows) against the computer, wherever the focus is.</summary>
    public void DoPlay()
    {
        play?.SetInteractable(true);
        play?.Up();
        if (btns.Count == 0) return;
        inside = false;
        ChallengeSetUp.Write(Math.Clamp(chosen, 0, btns.Count - 1));
        this.RaiseEvent<ToGameEvent>();
    }

    public void OnConfirm()
    {
        this.UnregisterListener<PopUpConfirmEvent>(OnConfirm);
        confirming = false;
        inside = true;
        if (index >= 0 && index < btns.Count)
        {
            current = btns[index];
            if (PadOrKeyboard) current.Selected();
        }
        Lock();
    }

    public void BackToMainMenu()
    {
        Global.puzzleIndex = 0;
        Global.puzzleType = (int)PuzzleType.Normal;
        SetActive(false);
        ReturnToTitle();
    }

    public void onAccept(int player)
    {
        if (Gate && current is not null) DoClick(current);
    }

    public void onCancel(int player) => PressShortcut(close);

    public void onStart(int player) => PressShortcut(play);

    void OnStartGame() => ForgetBack();

    protected override void RegisterEvets()
    {
        this.RegisterListener<OpenChallengeMenuEvent>(OnOpen);
        this.RegisterListener<ToGameEvent>(OnStartGame);
    }

    protected override void UnregisterEvents()
    {
        this.UnregisterListener<OpenChallengeMenuEvent>(OnOpen);
        this.UnregisterListener<ToGameEvent>(OnStartGame);
        if (confirming) this.UnregisterListener<PopUpConfirmEvent>(OnConfirm);
    }
}

/// <summary>The set-up of a challenge game against the computer, as the gamepad and keyboard screens write it.</summary>
public static class ChallengeSetUp
{
    public static void Write(int position)
    {
        var saved = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        saved.victoryCondition = 0;
        saved.timeLimit = 1;
        saved.difficulty = 2;
        var g = GameGlobal.Instance.global;
        g.isRanked = false;
        g.isOnline = false;
        g.isFriend = false;
        g.islocal = false;
        g.myOnlinePlayer = 0;
        g.initialPlayer = 0;
        g.puzzleType = (int)PuzzleType.Challenge;
        g.puzzleIndex = position;
        g.aiDifficulty = (int)AIDifficulty.Challenge;
        g.isAI = true;
        g.newAI = true;
    }
}
