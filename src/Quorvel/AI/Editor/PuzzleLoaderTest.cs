using Quorvel.Core.Tools;
using Quorvel.Core.Utils;
using Quorvel.Engine;
using Quorvel.Framework;

namespace Quorvel.AI.Editor;

/// <summary>
/// The test game's layout loader: it plays the layout the editor handed over (the standard opening, named
/// "test", when there is none) with the handed-over settings, instead of a packaged layout file.
/// </summary>
public class PuzzleLoaderTest : PuzzleLoader
{
    public const string FallbackName = "test";

    /// <summary>The player's own match settings while a test game has its own; put back when the editor opens again.</summary>
    sealed class Saved
    {
        public (int victory, int time)? settings;
    }

    static readonly LoopLocal<Saved> Kept = new(() => new Saved());

    public override void LoadPuzzles()
    {
        ready = false;
        puzzleType = PuzzleType.Challenge;
        var text = Preferences.GetString(PuzzleCreator.PuzzlesKey, "");
        var read = text.Length == 0 ? null : DeserializeObjectFromJson<PuzzleContainer>(text, "The layout handed to the test game");
        Global.puzzleIndex = 0;
        container = read is { puzzles.Count: > 0 } ? read : Fallback();
        ApplySettings();
        ready = true;
    }

    /// <summary>One layout named "test": the standard opening.</summary>
    public static PuzzleContainer Fallback() => new()
    {
        puzzles =
        {
            new Puzzle
            {
                name = FallbackName,
                _tab1 = new ushort[] { 31, 63, 28, 0, 0, 0, 0, 0, 0 },
                _tab2 = new ushort[] { 0, 0, 0, 0, 0, 0, 28, 63, 31 },
            },
        },
    };

    /// <summary>
    /// Puts the handed-over settings into the match set-up (the default settings, logged, when there are none): no
    /// time limit, the victory condition, no time per turn and the side that opens. The player's own saved match
    /// settings are kept, to be put back by <see cref="RestoreSettings"/>.
    /// </summary>
    public static void ApplySettings()
    {
        var conf = PuzzleCreator.ReadHandedSettings() ?? new PuzzleCreator.ChallengeConf();
        var data = GameGlobal.Instance.gameProgress.myProgress.data;
        var kept = Kept.Value;
        kept.settings ??= (data.victoryCondition, data.timeLimit);
        data.timeLimit = (int)TimeLimit.No_Limit;
        data.victoryCondition = (int)conf.victoryPiecesEated;
        var global = GameGlobal.Instance.global;
        global.isTimePerTurn = false;
        global.initialPlayer = conf.blackFirst ? 0 : 1;
        Log.Diagnostic("Black first: " + (conf.blackFirst ? "True" : "False"));
    }

    /// <summary>Puts the player's own match settings back after a test game.</summary>
    public static void RestoreSettings()
    {
        var kept = Kept.Value;
        if (kept.settings is not { } s) return;
        var data = GameGlobal.Instance.gameProgress.myProgress.data;
        data.victoryCondition = s.victory;
        data.timeLimit = s.time;
        kept.settings = null;
    }

    static GlobalVariables Global => GameGlobal.Instance.global;
}
