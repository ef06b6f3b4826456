using System.Globalization;
using QK_events;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using Quorvel.Scenes;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

// Window 2: the player's statistics, the friend code, the profile editors, the e-mail link and the deletion
// of the account.
public partial class MainMenuSocial_Mobile
{
    public const int MinPasswordLength = 7;

    /// <summary>The preferences key of the menu's tutorial step, cleared by the reset of the progress.</summary>
    public const string MenuTutorialKey = "MenuTutorialPos";

    public Label? games, victory, highest, friendsCountText, challenges;
    public Node? highestGO, friendsGO;
    /// <summary>The profile editors' hub, shown by the edit button.</summary>
    public Node? editName;

    /// <summary>The player's friend code, its block (hidden while there is none) and the share button.</summary>
    public Label? friendCode;
    public Node? friendCodeRow;
    public CustomButton? shareCode;

    public CustomButton? google, custom, confirmEmail, closeEmail, deleteAccount;
    public Node? EmailMenu, connecting, failToConnect, linkAccount, DeleteUserGO;
    public InputField? email, passwd;
    public FeedbackPlayer? openFeel, closeFeel;

    bool emailBackPushed, deleteListening;

    static DTOGameProgress.SyncSaveData Sync => SocialUI.Sync;

    void SetAccountListeners()
    {
        google?.onClick.AddListener(OnGoogle);
        custom?.onClick.AddListener(OnEmail);
        confirmEmail?.onClick.AddListener(OnRegisterEmail);
        closeEmail?.onClick.AddListener(CloseEmailMenu);
        deleteAccount?.onClick.AddListener(DeleteAccount);
        shareCode?.onClick.AddListener(ShareCode);
        email?.onValueChanged.AddListener(CheckValidInput);
        passwd?.onValueChanged.AddListener(CheckValidInput);
    }

    void RemoveAccountListeners()
    {
        email?.onValueChanged.RemoveListener(CheckValidInput);
        passwd?.onValueChanged.RemoveListener(CheckValidInput);
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The statistics, the rating, the friend code and the account controls of window 2.</summary>
    public void PopulateStats()
    {
        var s = Sync;
        if (games is not null) games.text = Number(s.games);
        if (victory is not null) victory.text = Number(s.victories);
        if (highest is not null) highest.text = Number(s.highScore);
        if (friendsCountText is not null) friendsCountText.text = Number(friendsItems.Count(r => !r.IsDestroying));
        if (challenges is not null) challenges.text = Number(s.challenges);
        if (eloDisplay is not null) eloDisplay.text = Number(s.elo);
        ChangeName();
        var code = SocialUI.Store?.StoreData.friendID;
        if (friendCode is not null) friendCode.text = code ?? "";
        friendCodeRow?.SetActive(!string.IsNullOrEmpty(code));
        // The account can be linked or deleted only while the store is logged in.
        bool online = SocialUI.Store?.StoreData.isConnected == true;
        linkAccount?.SetActive(online && SocialUI.Data.registerMode != (int)IStore.RegisterMode.Email);
        DeleteUserGO?.SetActive(online);
    }

    public void ChangeName()
    {
        SocialUI.ShowName(playerName, SocialUI.Data.userName);
    }

    public void EditUser() => editName?.SetActive(true);

    public void ShareCode() => Social_FriendRequest.Share(this);

    // Linking the account to an e-mail login ------------------------------------------------------------------

    public void OnEmail()
    {
        if (!emailBackPushed)
        {
            emailBackPushed = true;
            this.RaiseEvent<PushBackActionEvent, Action>(CloseEmailMenu);
        }
        confirmEmail?.SetInteractable(false);
        EmailMenu?.SetActive(true);
        if (openFeel is not null)
        {
            openFeel.Initialize();
            openFeel.Play();
        }
    }

    public void CheckValidInput(string _)
    {
        var mail = email?.text ?? "";
        var pass = passwd?.text ?? "";
        confirmEmail?.SetInteractable(mail.Length > 0 && mail.Contains('@') && mail.Contains('.') && pass.Length >= MinPasswordLength);
    }

    public void OnRegisterEmail()
    {
        this.RaiseEvent<MenuSocialLinkAccount, int, string, string>((int)IStore.RegisterMode.Email, email?.text ?? "", passwd?.text ?? "");
        CloseEmailMenu();
    }

    public void CloseEmailMenu()
    {
        if (emailBackPushed)
        {
            emailBackPushed = false;
            this.RaiseEvent<PopBackActionEvent>();
        }
        if (closeFeel is null)
        {
            OnEndFeelClose();
            return;
        }
        closeFeel.Initialize();
        closeFeel.onComplete.RemoveAllListeners();
        closeFeel.onComplete.AddListener(OnEndFeelClose);
        closeFeel.Play();
    }

    public void OnEndFeelClose()
    {
        EmailMenu?.SetActive(false);
        closeFeel?.onComplete.RemoveAllListeners();
    }

    public void OnGoogle() => FailToLogIn();

    public void FailToLogIn()
    {
        connecting?.SetActive(false);
        failToConnect?.SetActive(true);
        Invoke(nameof(EndFailToLogIn), 3f);
        Log.Error("Fail To Register/Log In");
    }

    public void EndFailToLogIn() => failToConnect?.SetActive(false);

    /// <summary>
    /// Links the account. For an e-mail login the address is saved and the password goes to the credential
    /// store only; the display name stays what it is (the login's user name is the backend's own business).
    /// </summary>
    public void LinkAccount(int mode, string mail, string pass)
    {
        if (mode == (int)IStore.RegisterMode.Email)
        {
            SocialUI.Data.mail = mail ?? "";
            Credentials.Store.Write(Credentials.EmailPassword, pass ?? "");
        }
        try
        {
            connecting?.SetActive(true);
            SocialUI.Store?.LinkAccount(mode, OnLinked, OnLinkedFail);
        }
        catch (Exception ex)
        {
            connecting?.SetActive(false);
            Log.Error("The account could not be linked", ex);
        }
    }

    public void OnLinked()
    {
        connecting?.SetActive(false);
        linkAccount?.SetActive(false);
        GameGlobal.Instance.gameProgress.SetData();
        this.RaiseEvent<MenuSocialLinkAccountEnd>();
    }

    public void OnLinkedFail()
    {
        connecting?.SetActive(false);
        this.RaiseEvent<MenuSocialLinkAccountEnd>();
    }

    // Deleting the account ---------------------------------------------------------------------------------

    public void DeleteAccount()
    {
        if (!SocialUI.CheckOnline(this)) return;
        StopDeleteListeners();
        this.RegisterListener<PopUpYesEvent>(ConfirmDeleteAccount);
        this.RegisterListener<PopUpNoEvent>(StopDeleteListeners);
        deleteListening = true;
        this.RaiseEvent<ShowPopUpYesNo, string>(SocialUI.Localize(TranslationKeys.Show_Delete_Account_Msg).Replace("*_*", "\n"));
    }

    void StopDeleteListeners()
    {
        if (!deleteListening) return;
        deleteListening = false;
        this.UnregisterListener<PopUpYesEvent>(ConfirmDeleteAccount);
        this.UnregisterListener<PopUpNoEvent>(StopDeleteListeners);
    }

    public void ConfirmDeleteAccount()
    {
        StopDeleteListeners();
        try
        {
            SocialUI.Store?.DeleterPlayerAccount(OnDeleteSuccess, OnDeleteFail);
        }
        catch (Exception ex)
        {
            Log.Error("The account could not be deleted", ex);
        }
    }

    /// <summary>
    /// The account is gone: the device keeps nothing of it (no saved state, no preference, no password), and
    /// the game starts again from its first scene as on a first start.
    /// </summary>
    public void OnDeleteSuccess()
    {
        var progress = GameGlobal.Instance.gameProgress;
        progress.DeleteFile();
        progress.CreateDefaultDTO();
        progress.isFileSave = true;
        progress.SetData();
        Preferences.DeleteAll();
        Preferences.Save();
        Credentials.Store.Delete(Credentials.EmailPassword);
        // The services of the deleted account go too; the first scene connects afresh, as on a first start.
        var social = QK_Social.SocialManager.Instance;
        try
        {
            social.currentMultiplayer?.Disconnect();
        }
        catch (Exception ex)
        {
            Log.Error("The connection of the deleted account could not be closed", ex);
        }
        social.currentMultiplayer = null;
        social.currentStore = null;
        social.connectionStatusOnInit = false;
        social.FirstStoreConnectionDone = false;
        EngineLoop.Current.Scenes.LoadScene(GameScenes.FirstScene);
    }

    public void OnDeleteFail()
    {
        if (Global.HasWifi) Log.Error("Delete Fail");
        else SocialUI.CheckOnline(this);
    }

    // Resetting the synchronised progress ------------------------------------------------------------------

    /// <summary>Starts the synchronised progress again from its defaults (settings and remote values stay) and reloads the menu.</summary>
    public void ResetPlayerData()
    {
        var global = GameGlobal.Instance;
        try
        {
            var old = global.global;
            var fresh = global.singletonObject.AddComponent<GlobalVariables>();
            fresh.HasWifi = old.HasWifi;
            global.global = fresh;
            Node.Destroy(old);
            var sync = new DTOGameProgress.SyncSaveData();
            sync.Parse(new Dictionary<string, string>());
            global.gameProgress.myProgress.syncData = sync;
            Preferences.SetInt(MenuTutorialKey, 0);
            global.gameProgress.SetData();
            SocialUI.Store?.SetUserSyncedData(true);
            SocialUI.Store?.SetLeaderboard(sync.elo);
        }
        catch (Exception ex)
        {
            Log.Error("The progress could not be reset", ex);
        }
        EngineLoop.Current.Scenes.LoadScene(GameScenes.MenuScene);
    }
}
