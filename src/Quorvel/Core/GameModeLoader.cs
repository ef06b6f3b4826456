using Quorvel.Core.Utils;
using Quorvel.Framework;

namespace Quorvel.Core;

/// <summary>The settings asset listing the game modes offered by the game-mode menu.</summary>
public class GameModeLoader
{
    public sealed class GameModes
    {
        /// <summary>Translation key of the mode's name.</summary>
        public string Title = "";
        public TimeLimit time;
        /// <summary>Translation key of the time line ("%NUM%" stands for the minutes).</summary>
        public string timeText = "";
        public VictoryCondition victory;
        /// <summary>Translation key of the victory line ("%NUM%" stands for the marbles to push off).</summary>
        public string victoryText = "";
    }

    public List<GameModes> modes = new();

    /// <summary>The modes the game offers: classic, quick, blitz and sudden death.</summary>
    public static GameModeLoader CreateDefault() => new()
    {
        modes =
        {
            new GameModes { Title = TranslationKeys.Mode_Title_Classic, time = TimeLimit.No_Limit, timeText = TranslationKeys.Mode_NoTime, victory = VictoryCondition._6, victoryText = TranslationKeys.Mode_Victory },
            new GameModes { Title = TranslationKeys.Mode_Title_Quick, time = TimeLimit._15_Minutes, timeText = TranslationKeys.Mode_Time, victory = VictoryCondition._4, victoryText = TranslationKeys.Mode_Victory },
            new GameModes { Title = TranslationKeys.Mode_Title_Blitz, time = TimeLimit._5_Minutes, timeText = TranslationKeys.Mode_Time, victory = VictoryCondition._3, victoryText = TranslationKeys.Mode_Victory },
            new GameModes { Title = TranslationKeys.Mode_Title_SuddenDeath, time = TimeLimit._1_Minute, timeText = TranslationKeys.Mode_TimeTurn, victory = VictoryCondition._1, victoryText = TranslationKeys.Mode_Victory },
        },
    };
}
