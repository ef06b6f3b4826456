using System.Globalization;
using System.Numerics;
using Lumbra;
using QK_events;
using Quorvel.Core;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Inputs;

namespace Quorvel.Scenes;

/// <summary>
/// The game scene's own plain match controls until the in-match HUD exists: Next and Undo buttons (and the Next
/// and Undo buttons of keyboard and pad), a line telling whose turn it is or who won, the begin of the game once
/// the board stands, and the end of the game when the match core's victory rule names a winner. Texts change only
/// when the turn, the winner or the language does; the buttons stand in a row under a tall board and in a column
/// beside a wide one.
/// </summary>
public sealed class MatchButtons : Component
{
    const float ButtonHeight = 56f;
    const float Gap = 16f;
    const float Margin = 24f;
    const float UndoWidth = 160f;
    const float NextWidth = 280f;

    BoardController? bc;
    Label? status;
    Label? nextText;
    Label? undoText;
    RectTransform? bar;
    RectTransform? undoRect;
    RectTransform? nextRect;
    bool begun;
    bool over;
    bool? wide;
    PlayerOrder? winner;
    short p1Seen, p2Seen;
    readonly List<IObserver> observers = new();
    InputManager? input;
    Translate? translate;
    bool textsReady;
    Translate.Languages textsLanguage;

    /// <summary>The winner once the game is over.</summary>
    public PlayerOrder? Winner => winner;

    protected override void Start()
    {
        bc = Node.FindObjectOfType<BoardController>();
        if (bc is null)
        {
            Log.Error("Match buttons: the scene has no board controller");
            return;
        }
        translate = GameGlobal.Instance.translate;
        Build();
        var core = bc.Core;
        p1Seen = core.Player1Marbles.Value;
        p2Seen = core.Player2Marbles.Value;
        observers.Add(core.Player1Marbles.Observe(n => OnPieces(PlayerOrder.Player1, ref p1Seen, n)));
        observers.Add(core.Player2Marbles.Observe(n => OnPieces(PlayerOrder.Player2, ref p2Seen, n)));
        observers.Add(core.SideToMove.Observe(_ => ShowStatus()));
        input = InputManager.Instance;
        input.OnPlayerNext += OnPadNext;
        input.OnPlayerUndo += OnPadUndo;
        ShowTexts();
    }

    void Build()
    {
        var canvas = UIFactory.Canvas("Match Canvas", Node, new Vector2(1280, 720), 0.5f, 10);
        bar = UIFactory.Node("Bar", canvas.Node, Vector2.Zero);
        var undo = UIFactory.Button("Undo", bar.Node, "Undo", new Vector2(UndoWidth, ButtonHeight), () => this.RaiseEvent<UndoPressedEvent>());
        var next = UIFactory.Button("Next", bar.Node, "Next", new Vector2(NextWidth, ButtonHeight), () => this.RaiseEvent<NextPressedEvent>());
        undoRect = undo.rectTransform;
        nextRect = next.rectTransform;
        undoText = undo.Node.GetComponentInChildren<Label>();
        nextText = next.Node.GetComponentInChildren<Label>();

        status = UIFactory.Label("Status", canvas.Node, "", 30, new Vector2(700, 48), TextAnchor.MiddleLeft);
        status.rectTransform.Place(new Vector2(0, 0), new Vector2(700, 48), new Vector2(28, 20));
        PlaceButtons(Screen.width > Screen.height);
    }

    /// <summary>A row at the bottom right under a tall board; a column in the bottom right corner beside a wide one.</summary>
    void PlaceButtons(bool landscape)
    {
        if (bar is null || undoRect is null || nextRect is null || wide == landscape) return;
        wide = landscape;
        if (landscape)
        {
            var size = new Vector2(NextWidth * 0.75f, ButtonHeight * 2 + Gap);
            bar.Place(new Vector2(1, 1), size, new Vector2(-Margin, -Margin));
            nextRect.Place(new Vector2(0.5f, 0), new Vector2(size.X, ButtonHeight), Vector2.Zero);
            undoRect.Place(new Vector2(0.5f, 1), new Vector2(size.X, ButtonHeight), Vector2.Zero);
        }
        else
        {
            var size = new Vector2(UndoWidth + Gap + NextWidth, ButtonHeight);
            bar.Place(new Vector2(1, 1), size, new Vector2(-Margin, -Margin));
            undoRect.Place(new Vector2(0, 0.5f), new Vector2(UndoWidth, ButtonHeight), Vector2.Zero);
            nextRect.Place(new Vector2(1, 0.5f), new Vector2(NextWidth, ButtonHeight), Vector2.Zero);
        }
    }

    protected override void Update()
    {
        if (bc is null) return;
        if (!begun && bc.View is { IsBuilt: true })
        {
            begun = true;
            this.RaiseEvent<GameBeginEvent>();
            ShowStatus();
        }
        PlaceButtons(Screen.width > Screen.height);
        if (translate is not null && (translate.isInit != textsReady || translate.language.Value != textsLanguage)) ShowTexts();
    }

    void ShowTexts()
    {
        if (translate is not null)
        {
            textsReady = translate.isInit;
            textsLanguage = translate.language.Value;
        }
        if (undoText is not null) undoText.text = Text(TranslationKeys.Button_Undo, "Undo");
        if (nextText is not null) nextText.text = Text(TranslationKeys.Button_Next, "Next");
        ShowStatus();
    }

    void ShowStatus()
    {
        if (status is null || bc is null) return;
        if (winner is { } w) status.text = Text(TranslationKeys.Game_Win, "Winner: %PLAYER%").Replace("%PLAYER%", SideName(w));
        else if (begun) status.text = Text(TranslationKeys.Game_Turn, "%PLAYER%'s turn").Replace("%PLAYER%", SideName(bc.Core.SideToMove.Value));
    }

    void OnPadNext(int player) => this.RaiseEvent<NextPressedEvent>();

    void OnPadUndo(int player) => this.RaiseEvent<UndoPressedEvent>();

    /// <summary>A side's count changed: a capture that brings the pushed-off marbles to the quota ends the game.</summary>
    void OnPieces(PlayerOrder side, ref short seen, short now)
    {
        short before = seen;
        seen = now;
        if (bc is null || over) return;
        if (bc.Core.WinnerOnCapture(side, before, now) is { } winnerSide) End(winnerSide);
    }

    void End(PlayerOrder side)
    {
        over = true;
        winner = side;
        bc!.isGameOver.Value = true;
        ShowStatus();
        this.RaiseEvent<PlayFXEvent, string>(FX.FX_GameOver.ToString());
        this.RaiseEvent<GameOverEvent>();
    }

    static string SideName(PlayerOrder side) =>
        Text(TranslationKeys.Game_PlayerName, "Player %NUM%").Replace("%NUM%", ((int)side + 1).ToString(CultureInfo.InvariantCulture));

    static string Text(string key, string fallback) => GameGlobal.Instance.translate.Localize(key) ?? fallback;

    protected override void OnDestroy()
    {
        foreach (var o in observers) o.Dispose();
        observers.Clear();
        if (input is { IsDestroyed: false })
        {
            input.OnPlayerNext -= OnPadNext;
            input.OnPlayerUndo -= OnPadUndo;
        }
    }
}
