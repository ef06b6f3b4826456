namespace QK_Social;

/// <summary>A player as the social, ranking and match screens see it.</summary>
[Serializable]
public class Player
{
    Player_Data stats;

    /// <summary>The backend id (hexadecimal).</summary>
    public string playerID { get; set; } = "";
    /// <summary>The id within the game's title on the backend.</summary>
    public string? playerTitleID { get; set; }
    public string? playerName { get; set; }
    /// <summary>Position on a leaderboard.</summary>
    public int rank { get; set; }
    public int avatar { get; set; }
    public int frame { get; set; }
    public int elo { get; set; }

    /// <summary>Statistics, held by value: reading gives a copy, writing copies the five numbers.</summary>
    public Player_Data data
    {
        get => stats;
        set => stats = value;
    }

    [Serializable]
    public struct Player_Data
    {
        public int numOfGames;
        public int numOfVictories;
        public int numOfFriends;
        public int highestScore;
        public int challenges;

        public Player_Data(int numOfGames, int numOfVictories, int numOfFriends, int highestScore, int challenges)
        {
            this.numOfGames = numOfGames;
            this.numOfVictories = numOfVictories;
            this.numOfFriends = numOfFriends;
            this.highestScore = highestScore;
            this.challenges = challenges;
        }
    }
}
