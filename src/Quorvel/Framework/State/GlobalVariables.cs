using System.Globalization;
using Newtonsoft.Json;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Json;

namespace Quorvel.Framework;

/// <summary>
/// The match set-up and connection state that menus, board and online layer share (plain fields, read and
/// written directly), and a few shared operations. A component on the global object.
/// </summary>
public class GlobalVariables : Component
{
    /// <summary>The record types that type-named JSON may create; add a type here before reading it.</summary>
    public static readonly AllowListBinder jsonAllowedTypes = new(new[]
    {
        typeof(FriendGameData), typeof(FriendGameMoveDone), typeof(Player), typeof(Player.Player_Data),
    });

    /// <summary>Type names on every object and list, reference loops ignored, indented; only allowed types are created.</summary>
    public static readonly JsonSerializerSettings jsonSerializerSettings = new()
    {
        TypeNameHandling = TypeNameHandling.All,
        SerializationBinder = jsonAllowedTypes,
        MetadataPropertyHandling = MetadataPropertyHandling.ReadAhead,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        Formatting = Formatting.Indented,
    };

    public PrefabLoader prefabLoader = new();
    public bool isABTest = true;
    /// <summary><c>PuzzleType</c>: Normal 0 (openings), Challenge 1.</summary>
    public int puzzleType;
    public int puzzleIndex;
    public bool puzzleHasRewards;
    public bool isOnline;
    public bool isAI = true;
    public bool isFriend;
    public bool islocal;
    public bool isRanked;
    public bool isTutorial;
    public bool isDisconection;
    public bool isTutorialGame;
    public bool isFakeOnline;
    /// <summary><c>AIDifficulty</c>; 3 (Challenge) also stands for no computer level.</summary>
    public int aiDifficulty = 3;
    public bool isTimePerTurn;
    public int gameMode = 1;
    /// <summary><c>PlayerOrder</c> of the side that moves first.</summary>
    public int initialPlayer;
    /// <summary><c>PlayerOrder</c> of the local player in online and friend games.</summary>
    public int myOnlinePlayer;
    public Player? oponent;
    public bool accountDeleted;
    public bool shownGMVideo;
    public bool hasNewMove;
    public FriendGameData friendGameData = new();
    public List<string> moves = new();
    public Dictionary<string, FriendGameData> friendGames = new();
    /// <summary>Group name to game id of friend games held back from the lists.</summary>
    public Dictionary<string, string> nonValids = new();
    /// <summary>Player ids whose friend game ended while the player was away, first entry first.</summary>
    public List<string> GamesEnded = new();
    public bool newAI = true;
    public bool syncDataLoaded;
    public bool inGame;
    public bool retryClicked;
    public string WifiAlertID = "No_Wifi_Info";
    public bool HasWifi = true;
    public bool showSpecialPacks;

    readonly string[] colors =
        { "Peach", "Navy", "Turquoise", "White", "Orange", "Violet", "Blue", "Crimson", "Gray", "Red", "Gold", "Pink", "Cyan", "Green", "Olive" };

    readonly string[] item =
        { "Bookmark", "Teddies", "Shirt", "Ring", "Perfume", "Vase", "Door", "Thermometer", "Book", "Chocolate", "Radio", "Truck", "Bow", "Table", "Chair" };

    /// <summary>The friend-code digits in value order: 0-9, then A-Z without O.</summary>
    static readonly char[] baseChars = "0123456789ABCDEFGHIJKLMNPQRSTUVWXYZ".ToCharArray();

    const int CodeBase = 35;
    const int MaxCodeLength = 13;

    protected override void Start() => this.RegisterListener<ConnectionChangedEvent, bool>(ConnectionChanged);

    protected override void OnDestroy() => this.UnregisterListener<ConnectionChangedEvent, bool>(ConnectionChanged);

    public void ConnectionChanged(bool status) => HasWifi = status;

    // Assets -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads an asset of kind <typeparamref name="T"/> and calls back once, on the main thread, with it or with
    /// null (empty key: at once; unknown key or failed load: next frame), logging the outcome.
    /// </summary>
    public void LoadAsset<T>(string? key, Action<T?>? callback) where T : class
    {
        var kind = typeof(T).Name;
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning($"Key {key} not found in Addressable System");
            callback?.Invoke(null);
            return;
        }
        AssetLoader assets;
        try
        {
            var loop = EngineLoop.Current;
            assets = loop.Assets;
            if (!assets.Exists(key))
            {
                loop.MainThread.Post(() =>
                {
                    Log.Warning($"Key {key} not found in Addressable System");
                    callback?.Invoke(null);
                });
                return;
            }
        }
        catch (Exception)
        {
            Log.Error($"Key {key} not found in Addressable System");
            callback?.Invoke(null);
            return;
        }
        assets.LoadAsync<T>(key, asset =>
        {
            if (asset is not null)
            {
                callback?.Invoke(asset);
                Log.Info($"{kind} from Addressable {key} Achieved");
            }
            else
            {
                Log.Warning($"Cant get {kind} from Addressable {key}");
                callback?.Invoke(null);
            }
        });
    }

    /// <summary>Loads every key; <paramref name="callback"/> gets each result as it arrives, <paramref name="OnCompleted"/> all of them once.</summary>
    public void LoadAssets<T>(IReadOnlyList<string> keys, Action<T?>? callback, Action<List<T?>>? OnCompleted) where T : class
    {
        var results = new List<T?>();
        foreach (var key in keys)
            LoadAsset<T>(key, asset =>
            {
                callback?.Invoke(asset);
                results.Add(asset);
                if (results.Count == keys.Count) OnCompleted?.Invoke(results);
            });
    }

    // Names and ratings --------------------------------------------------------------------------------------

    /// <summary>A player-like name: colour, item and a number below 236, or item, colour and a number below 9999.</summary>
    public string GenerateRandomName()
    {
        var random = Random.Shared;
        if (random.NextDouble() > 0.5)
        {
            var c = colors[random.Next(colors.Length)];
            var i = item[random.Next(item.Length)];
            return c + i + random.Next(0, 236).ToString(CultureInfo.InvariantCulture);
        }
        var first = item[random.Next(item.Length)];
        var second = colors[random.Next(colors.Length)];
        return first + second + random.Next(0, 9999).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's rating against the computer from the wins and losses per level and the remote weights.</summary>
    public int CalculateAIDifficulty()
    {
        var progress = GameGlobal.Instance.gameProgress.myProgress;
        var s = progress.syncData ?? new DTOGameProgress.SyncSaveData();
        var r = progress.remote ?? new DTOGameProgress.RemoteConfig();
        int rating = unchecked(
            s.easyWin * r.PLA_AIEasy.win + s.mediumWin * r.PLA_AIMedium.win + s.hardWin * r.PLA_AIHard.win
            - s.easyLost * r.PLA_AIEasy.lost - s.mediumLost * r.PLA_AIMedium.lost - s.hardLost * r.PLA_AIHard.lost);
        Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "User AI Elo {0}", rating));
        this.RaiseEvent<UserAIEloEvent, int>(rating);
        return rating;
    }

    // Friend codes -------------------------------------------------------------------------------------------

    /// <summary>The friend code of a hexadecimal player id: base 35, with one leading "0" when 12 digits or fewer.</summary>
    /// <exception cref="FormatException">Not a hexadecimal number.</exception>
    /// <exception cref="OverflowException">More than 64 bits.</exception>
    public string HexToCustom(string hex)
    {
        var value = ulong.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var s = IntToStringFast(value);
        return s.Length > 12 ? s : "0" + s;
    }

    /// <summary>The player id (upper-case hexadecimal) of a friend code; empty, with a warning, for a code that is not valid.</summary>
    public string CustomToHex(string custom)
    {
        try
        {
            return StringToInt(custom).ToString("X", CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Warning($"Friend code is not valid: {ex.Message}");
            return "";
        }
    }

    /// <summary>The base-35 digits of a number, most significant first.</summary>
    public static string IntToStringFast(ulong value)
    {
        Span<char> buffer = stackalloc char[MaxCodeLength];
        int i = buffer.Length;
        do
        {
            buffer[--i] = baseChars[(int)(value % CodeBase)];
            value /= CodeBase;
        } while (value > 0);
        return new string(buffer[i..]);
    }

    /// <summary>The number of a base-35 digit string.</summary>
    /// <exception cref="FormatException">Empty, longer than 13 digits, or a character outside the alphabet.</exception>
    /// <exception cref="OverflowException">Beyond 64 bits.</exception>
    public static ulong StringToInt(string value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > MaxCodeLength)
            throw new FormatException($"a friend code has 1 to {MaxCodeLength} characters, not {value?.Length ?? 0}");
        ulong result = 0;
        foreach (var ch in value)
        {
            int digit = Array.IndexOf(baseChars, ch);
            if (digit < 0) throw new FormatException($"'{ch}' is not a friend-code character");
            result = checked(result * CodeBase + (ulong)digit);
        }
        return result;
    }
}
