using System.Globalization;
using QK_events;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.AI;

/// <summary>
/// The computer opponent's turn driver: loads the weights of the game's level, hears the begin of the game, and at
/// the physics step after a check fell due starts the search when the computer is to move. One search at a time:
/// a check that comes while one runs waits for it to end (a search begun in an earlier turn is stopped first).
/// </summary>
public class ML_Quorvel_AgentManager : Component
{
    /// <summary>Seconds after the begin of the game before the computer checks whether it opens.</summary>
    public const float OpeningCheckSeconds = 1f;

    public ML_Quorvel_BoardController? _board;
    public AI_Runtime? aiRuntime;

    /// <summary>A human plays Player1.</summary>
    public bool HasHuman;

    /// <summary>A check is due at the next physics step.</summary>
    public bool NeedAction;

    public bool first;
    public bool isNewAI;
    public bool HasAI;

    bool beginListening;

    /// <summary>Searches started in this game.</summary>
    internal int Searches { get; private set; }

    /// <summary>The game time at which the latest search started.</summary>
    internal float LastSearchAt { get; private set; } = -1f;

    static GlobalVariables Global => GameGlobal.Instance.global;

    protected override void Start()
    {
        NeedAction = false;
        isNewAI = Global.newAI;
        var level = (AIDifficulty)Global.aiDifficulty;
        var name = Enum.IsDefined(level) ? level.ToString() : Global.aiDifficulty.ToString(CultureInfo.InvariantCulture);
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "AI_conf_{0}.json", name));
        Global.LoadAsset<TextAsset>(string.Format(CultureInfo.InvariantCulture, "AI_conf_{0}", name), OnWeights);
        this.RegisterListener<GameBeginEvent>(GameBegin);
        beginListening = true;
    }

    void OnWeights(TextAsset? asset)
    {
        if (asset is null)
        {
            Log.Error("Assets file is null");
            return;
        }
        Log.Diagnostic(asset.name);
        if (aiRuntime is not null && AI_Runtime.AI_Stats.FromJson(asset.text, $"Weight file '{asset.name}'") is { } stats)
            aiRuntime.stats = stats;
    }

    public void GameBegin()
    {
        if (_board?.Board is { hasAI: true }) Invoke(nameof(Check), OpeningCheckSeconds);
    }

    public void Check() => NeedAction = _board?.Board is { } b && b.CurrentPlayer.Value == PlayerOrder.Player2;

    public bool IsAIReady() => isNewAI && aiRuntime is not null;

    public int GetAIPlayer() => (int)PlayerOrder.Player2;

    protected override void FixedUpdate()
    {
        if (!IsAIReady() || !NeedAction) return;
        var bc = _board?.Board;
        if (_board is null || bc is null || _board.gameOver || bc.isGameOver.Value)
        {
            NeedAction = false;
            return;
        }
        if (HasHuman && bc.CurrentPlayer.Value != PlayerOrder.Player2)
        {
            NeedAction = false;
            return;
        }
        // The computer's move of this turn is already on the board.
        if (bc.processing || bc.lastMoves.Value is not null)
        {
            NeedAction = false;
            return;
        }
        var ai = aiRuntime!;
        if (ai.IsSearching || ai.IsResultReady)
        {
            // Never a second search beside a running one; one begun in an earlier turn is of no use now.
            if (ai.IsSearching && _board.SearchIsStale) ai.Cancel();
            return;
        }
        NeedAction = false;
        ai.bc = _board;
        _board.BeginSearch();
        Searches++;
        LastSearchAt = Time.time;
        ai.CalculateMove();
    }

    protected override void OnDestroy()
    {
        // A closing scene stops the worker; its result is never entered.
        aiRuntime?.Cancel();
        CancelInvoke();
        if (beginListening) this.UnregisterListener<GameBeginEvent>(GameBegin);
        beginListening = false;
    }
}
