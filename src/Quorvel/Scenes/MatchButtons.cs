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
/// the board stands, and the end of the game when a side has pushed off its quota of marbles.
/// </summary>
public sealed class MatchButtons : Component
{
    BoardController? bc;
    Label? status;
    Label? nextText;
    Label? undoText;
    bool begun;
    bool over;
    PlayerOrder? winner;
    readonly List<IObserver> observers = new();
    InputManager? input;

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
        Build();
        observers.Add(bc.P1_Pieces.Observe(OnPieces));
        observers.Add(bc.P2_Pieces.Observe(OnPieces));
        input = InputManager.Instance;
        input.OnPlayerNext += OnPadNext;
        input.OnPlayerUndo += OnPadUndo;
    }

    void Build()
    {
        var canvas = UIFactory.Canvas("Match Canvas", Node, new Vector2(1280, 720), 0.5f, 10);
        var bar = UIFactory.Node("Bar", canvas.Node, new Vector2(460, 64));
        bar.Place(new Vector2(1, 1), new Vector2(460, 64), new Vector2(-24, -24));
        var undo = UIFactory.Button("Undo", bar.Node, "Undo", new Vector2(160, 56), () => this.RaiseEvent<UndoPressedEvent>());
        undo.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(160, 56), Vector2.Zero);
        var next = UIFactory.Button("Next", bar.Node, "Next", new Vector2(280, 56), () => this.RaiseEvent<NextPressedEvent>());
        next.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(280, 56), Vector2.Zero);
        undoText = undo.Node.GetComponentInChildren<Label>();
        nextText = next.Node.GetComponentInChildren<Label>();

        status = UIFactory.Label("Status", canvas.Node, "", 30, new Vector2(700, 48), TextAnchor.MiddleLeft);
        status.rectTransform.Place(new Vector2(0, 0), new Vector2(700, 48), new Vector2(28, 20));
    }

    protected override void Update()
    {
        if (bc is null) return;
        if (!begun && bc.View is { IsBuilt: true })
        {
            begun = true;
            this.RaiseEvent<GameBeginEvent>();
        }
        if (undoText is not null) undoText.text = Text(TranslationKeys.Button_Undo, "Undo");
        if (nextText is not null) nextText.text = Text(TranslationKeys.Button_Next, "Next");
        if (status is not null)
        {
            if (winner is { } w) status.text = Text(TranslationKeys.Game_Win, "Winner: %PLAYER%").Replace("%PLAYER%", SideName(w));
            else if (begun) status.text = Text(TranslationKeys.Game_Turn, "%PLAYER%'s turn").Replace("%PLAYER%", SideName(bc.CurrentPlayer.Value));
        }
    }

    void OnPadNext(int player) => this.RaiseEvent<NextPressedEvent>();

    void OnPadUndo(int player) => this.RaiseEvent<UndoPressedEvent>();

    /// <summary>A side has lost when it keeps 14 minus its quota (6 minus the victory condition) marbles.</summary>
    void OnPieces()
    {
        if (bc is null || over) return;
        int quota = 6 - (GameGlobal.Instance.gameProgress.myProgress.data?.victoryCondition ?? 0);
        if (quota + bc.P2_Pieces.Value == 14) End(PlayerOrder.Player1);
        else if (quota + bc.P1_Pieces.Value == 14) End(PlayerOrder.Player2);
    }

    void End(PlayerOrder side)
    {
        over = true;
        winner = side;
        bc!.isGameOver.Value = true;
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
