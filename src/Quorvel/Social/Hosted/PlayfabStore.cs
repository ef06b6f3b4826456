using System.Globalization;
using QK_events;
using QK_Social.Hosted;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Online.Contracts;

namespace QK_Social.QK_Store;

/// <summary>
/// The hosted account service on the game server: login by this installation's custom id, the own record, the
/// display name and avatar text, the synchronised progress (user data "data" and its read-only copy), the title
/// data behind the remote configuration, account linking and deletion (PlayfabStore.cs); friends
/// (PlayfabStore.Friends.cs); leaderboards, the weekly reward and the periodic jobs (PlayfabStore.Leaderboards.cs).
/// Every answer arrives in the game's frame: <see cref="Tick"/> drains the backend's inbox.
/// </summary>
public partial class PlayfabStore : IStore
{
    readonly HostedBackend backend;
    IStore.References storeData;
    Action? onSuccess;
    Action<string>? onFail;

    public PlayfabStore(HostedBackend backend)
    {
        this.backend = backend;
        RegisterFriendListeners();
    }

    BackendClient Api => backend.Api;

    public IStore.References StoreData => storeData;

    static GameGlobal Game => GameGlobal.Instance;
    static GlobalVariables Global => Game.global;
    static DTOGameProgress.SaveData Save => Game.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
    static DTOGameProgress.SyncSaveData Sync => Game.gameProgress.myProgress.syncData ??= new DTOGameProgress.SyncSaveData();

    static void Reachable() => HostedBackend.Reachable();

    /// <summary>Error 1123 marks the backend unreachable.</summary>
    static void Handle(BackendError error) => HostedBackend.HandleError(error);

    static void ShowPopUpOK(string key) => GameEventUtils.RaiseEvent<ShowPopUpOK, string>(null, SocialManager.Localized(key));

    // Connecting and logging in ----------------------------------------------------------------------------

    public void Connect(Action? onSuccess, Action<string>? onFail)
    {
        this.onSuccess = onSuccess;
        this.onFail = onFail;
        PlatformStore();
    }

    public void PlatformStore()
    {
        SocialManager.Instance.ConnectionState.Value = SocialManager.SocialState.ConnectingStore;
        ConnectPlayfab();
    }

    /// <summary>A platform sign-in (nothing calls it): the desktop has no platform social service, so it is refused.</summary>
    public void ConnectMobile()
    {
        Log.Info("Platform social service active: False");
        ProcessAuthentication(false);
    }

    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            onFail?.Invoke("Failed to authenticate");
            return;
        }
        Log.Info("Authenticated");
        ConnectPlayfab();
    }

    /// <summary>Logs in. There is no title secret here: every call the game makes is checked against its caller.</summary>
    public void ConnectPlayfab() => LoggIn(IStore.RegisterMode.None, onSuccess, () => onFail?.Invoke(""));

    /// <summary>Logs in by this installation's custom id, creating the account on a first run; <paramref name="mode"/> is not used.</summary>
    public void LoggIn(IStore.RegisterMode mode, Action? onSuccess, Action? onFail) =>
        Api.Login(HostedBackend.InstallId(), answer => LoggedIn(answer, onSuccess), error => LoginFailed(error, onFail));

    void LoggedIn(LoginResponse answer, Action? onSuccess)
    {
        Reachable();
        SocialManager.Instance.ConnectionState.Value = SocialManager.SocialState.Authenticating;
        storeData.clientID = answer.PlayerId;
        storeData.clientTitleID = answer.EntityId;
        string friendCode = Global.HexToCustom(answer.PlayerId);
        Log.Info($"Player id {answer.PlayerId}, title entity {answer.EntityId}, friend code {friendCode}");
        storeData.friendID = friendCode;

        var player = new Player { avatar = 0 };
        var userData = new Dictionary<string, string>(answer.UserData, StringComparer.Ordinal);
        ClientGetTitleData(() =>
        {
            Sync.Parse(userData);
            Global.syncDataLoaded = true;
            player.elo = Sync.elo;
        });

        // A name is made for a new account, and for one whose name never reached the server.
        bool sendName = answer.NewlyCreated || string.IsNullOrEmpty(answer.Profile.DisplayName);
        if (answer.NewlyCreated || (sendName && string.IsNullOrWhiteSpace(Save.userName)))
        {
            string name = Global.GenerateRandomName();
            Save.userName = name;
            player.playerName = name;
        }
        else if (sendName)
        {
            player.playerName = Save.userName;
        }
        else
        {
            player.playerName = answer.Profile.DisplayName;
            Save.userName = answer.Profile.DisplayName;
        }

        player.playerID = answer.PlayerId;
        player.playerTitleID = answer.EntityId;
        storeData.user = player;
        storeData.isConnected = true;
        storeData.friends = new List<Player>();
        storeData.friendsRequests = new List<Player>();
        storeData.friendsPending = new List<Player>();
        if (sendName) ChanegUserName(null, null);
        Log.Error("Genero Ranking");
        storeData.leaderboards = new List<Player>();
        storeData.weeklyLeaderboards = new List<Player>();
        onSuccess?.Invoke();
    }

    void LoginFailed(BackendError error, Action? onFail)
    {
        Log.Error(error.ErrorName);
        if (error.Error == ErrorCodes.AccountDeleted)
        {
            Global.accountDeleted = true;
        }
        else
        {
            if (!SocialManager.Instance.FirstStoreConnectionDone) Game.gameProgress.GetData();
            Handle(error);
        }
        Log.Error(error.ErrorMessage);
        onFail?.Invoke();
    }

    /// <summary>Uploads the synchronised progress and the avatar text.</summary>
    public void Disconnect()
    {
        UnregisterFriendListeners();
        if (!storeData.isConnected) return;
        SetUserSyncedDataInternal();
        SetAvatarInfo();
    }

    /// <summary>The own record with the equipped avatar and frame; null before the first login.</summary>
    public Player? GetUserData()
    {
        if (storeData.user is not { } user) return null;
        var sync = Game.gameProgress.myProgress.syncData;
        user.avatar = sync?.avatarTheme ?? 0;
        user.frame = sync?.frameTheme ?? 0;
        return user;
    }

    // Title data, display name -----------------------------------------------------------------------------

    /// <summary>Loads all title data into the remote configuration, then calls <paramref name="onEnd"/> either way.</summary>
    public void ClientGetTitleData(Action? onEnd) => Api.GetTitleData(answer =>
    {
        Reachable();
        if (answer.Data.Count > 0)
        {
            var progress = Game.gameProgress.myProgress;
            progress.remote ??= new DTOGameProgress.RemoteConfig();
            try
            {
                progress.remote.SetRemotes(answer.Data);
            }
            catch (FormatException ex)
            {
                Log.Error("The title data could not all be taken; the rest of the remote configuration stays", ex);
            }
        }
        onEnd?.Invoke();
    }, error =>
    {
        Game.gameProgress.GetData();
        Handle(error);
        Log.Error("Got error getting titleData:" + error.GenerateErrorReport());
        onEnd?.Invoke();
    });

    /// <summary>Publishes the saved user name as the display name; a refusal shows why.</summary>
    public void ChanegUserName(Action? onSuccess, Action? onFail)
    {
        string name = Save.userName ?? "";
        Api.UpdateDisplayName(name, _ =>
        {
            Reachable();
            if (storeData.user is { } user) user.playerName = Save.userName;
            onSuccess?.Invoke();
        }, error =>
        {
            Handle(error);
            Log.Error(error.ErrorMessage);
            ShowPopUpOK(error.Error == ErrorCodes.NameNotAvailable ? TranslationKeys.Playfab_NameTaken : TranslationKeys.Playfab_InvalidName);
            onFail?.Invoke();
        });
    }

    /// <summary>Sets the display name to the given text (nothing in the game calls it).</summary>
    public void SetDisplayName(string playerName) => Api.UpdateDisplayName(playerName, _ => Reachable(), error =>
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
    });

    // Synchronised progress and avatar ---------------------------------------------------------------------

    static Dictionary<string, string?> Upload(Dictionary<string, string> data) => data.ToDictionary(e => e.Key, e => (string?)e.Value, StringComparer.Ordinal);

    /// <summary>Uploads the synchronised progress as user data and as the player's read-only copy (which friends read).</summary>
    public void SetUserSyncedDataInternal()
    {
        var sync = Sync;
        sync.friends = storeData.friends?.Count ?? 0;
        Api.UpdateUserData(Upload(sync.GetDict()), _ =>
        {
            Reachable();
            SetAvatarInfo();
        }, UploadFailed);
        Api.UpdateReadOnlyData(storeData.clientID ?? "", Upload(sync.GetDict()), _ => Reachable(), UploadFailed);
    }

    static void UploadFailed(BackendError error)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Error Code {0}", error.Error));
        Handle(error);
        Log.Error(error.ErrorMessage);
    }

    /// <summary>Reloads the local save, then merges the backend's copy of the synchronised progress into it.</summary>
    public void GetUserSyncedDataInternal()
    {
        Game.gameProgress.GetData();
        Api.GetUserData(answer =>
        {
            Reachable();
            Sync.Parse(new Dictionary<string, string>(answer.Data, StringComparer.Ordinal));
        }, error =>
        {
            Handle(error);
            Log.Error(error.ErrorMessage);
        });
    }

    /// <summary>The avatar text: avatar number, "#", frame number.</summary>
    public static string AvatarText(int avatar, int frame) =>
        avatar.ToString(CultureInfo.InvariantCulture) + "#" + frame.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads an avatar text; one without "#" (or with numbers that do not read) gives 0 and 0.</summary>
    public static (int Avatar, int Frame) ReadAvatarText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        int at = text.IndexOf('#');
        if (at < 0) return (0, 0);
        bool a = int.TryParse(text.AsSpan(0, at), NumberStyles.Integer, CultureInfo.InvariantCulture, out int avatar);
        bool f = int.TryParse(text.AsSpan(at + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame);
        return (a ? avatar : 0, f ? frame : 0);
    }

    public void SetAvatarInfo()
    {
        var sync = Sync;
        Api.UpdateAvatarUrl(AvatarText(sync.avatarTheme, sync.frameTheme), _ => Reachable(), error =>
        {
            Handle(error);
            Log.Error(error.ErrorMessage);
        });
    }

    // Linking and deleting the account ---------------------------------------------------------------------

    /// <summary>The provider name of a platform account link.</summary>
    public const string GoogleProvider = "google";

    /// <summary>Adds an e-mail login (2) or links a platform account (3); the password is read from the credential store and goes nowhere else.</summary>
    public void LinkAccount(int modeI, Action? onSuccess, Action? onFail)
    {
        switch ((IStore.RegisterMode)modeI)
        {
            case IStore.RegisterMode.Email:
                var save = Save;
                string password = Credentials.Store.Read(Credentials.EmailPassword) ?? "";
                Api.AddEmailLogin(save.mail ?? "", password, save.userName, _ => Linked(IStore.RegisterMode.Email, onSuccess), error => LinkFailed(error, onFail));
                break;
            case IStore.RegisterMode.Google:
                Api.LinkAccount(GoogleProvider, _ => Linked(IStore.RegisterMode.Google, onSuccess), error => LinkFailed(error, onFail));
                break;
            default:
                Log.Error("Method not valid");
                onFail?.Invoke();
                break;
        }
    }

    static void Linked(IStore.RegisterMode mode, Action? onSuccess)
    {
        Reachable();
        Save.registerMode = (int)mode;
        onSuccess?.Invoke();
    }

    static void LinkFailed(BackendError error, Action? onFail)
    {
        Handle(error);
        Log.Error(error.ErrorMessage);
        ShowPopUpOK(error.Error switch
        {
            ErrorCodes.EmailAddressNotAvailable => TranslationKeys.Playfab_EmailTaken,
            ErrorCodes.AccountAlreadyLinked => TranslationKeys.Playfab_AccTaken,
            _ => TranslationKeys.Playfab_Invalid,
        });
        onFail?.Invoke();
    }

    /// <summary>Deletes the player's own account (the server deletes only the caller's).</summary>
    public void DeleterPlayerAccount(Action? onSuccess, Action? onFail)
    {
        Log.Error("Client Id: " + storeData.clientID);
        Api.DeleteAccount(storeData.clientID ?? "", _ =>
        {
            Reachable();
            Global.accountDeleted = true;
            Log.Error("User deleted");
            onSuccess?.Invoke();
        }, error =>
        {
            Handle(error);
            onFail?.Invoke();
            Log.Error(error.GenerateErrorReport());
        });
    }
}
