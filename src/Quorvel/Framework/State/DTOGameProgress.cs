using Newtonsoft.Json;

namespace Quorvel.Framework;

/// <summary>The player's whole persistent state: remote tuning values, device settings and synchronised progress.</summary>
[Serializable]
public partial class DTOGameProgress
{
    public RemoteConfig remote = new();
    public SaveData data = new();
    public SyncSaveData syncData = new();

    /// <summary>Settings and login data that stay on the device.</summary>
    [Serializable]
    public class SaveData
    {
        /// <summary><c>IStore.RegisterMode</c>: None 0, Guest 1, Email 2, Google 3.</summary>
        public int registerMode;
        public string mail = "";

        /// <summary>The e-mail login's password. It lives in <see cref="Credentials.Store"/>, never in this record's saved forms.</summary>
        [JsonIgnore]
        public string pass
        {
            get => Credentials.Store.Read(Credentials.EmailPassword) ?? "";
            set
            {
                if (string.IsNullOrEmpty(value)) Credentials.Store.Delete(Credentials.EmailPassword);
                else Credentials.Store.Write(Credentials.EmailPassword, value);
            }
        }

        public string userName = "";
        public bool firstTimeChallenge = true;
        public bool music = true;
        public bool sound = true;
        public int language;
        public bool vibration = true;
        public bool notification = true;
        public bool is3D = true;
        /// <summary><c>VictoryCondition</c>: marbles to push off are six minus the value.</summary>
        public int victoryCondition;
        /// <summary><c>TimeLimit</c>.</summary>
        public int timeLimit;
        /// <summary><c>Difficulty</c>: Easy 0, Medium 1, Hard 2, Maestro 3.</summary>
        public int difficulty;
        public int startingPosition;
        /// <summary>Ids of the most recent online opponents that are not friends, oldest first.</summary>
        public FixedQueue<string> RecentOpponentsID = new(RecentOpponentsLimit);

        public const int RecentOpponentsLimit = 20;
        /// <summary>The highest <see cref="victoryCondition"/>: one marble to push off.</summary>
        public const int LastVictoryCondition = 5;
    }
}
