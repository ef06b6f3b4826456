/*
 * Logs a player in and then connects the online services. OnGuest and OnRegisterEmail each set the
 * mode and call TryLogin, which hands the store two callbacks. Success leads to RegisterDone,
 * which saves the mode and connects the services; failure leads to FailToLogIn, which shows a
 * short notice. Either outcome of the service connection closes the panel and raises the event
 * that opens the menu.
 */
using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The register panel: a guest or e-mail login, then the connection of the online services. It belongs to the
/// online layer and removes itself when it is created in this build. The e-mail login's password goes to the
/// credential store only: never into the saved state or the log.
/// </summary>
public class MainMenuRegister_Mobile : MainMenuPanel_Mobile
{
    /// <summary>
    /// The shortest password accepted: six characters keep the confirm button disabled, seven can
    /// enable it.
    /// </summary>
    public const int MinPasswordLength = 7;

    public CustomButton? google, custom, guest, confirmEmail, closeEmail;
    public Node? EmailMenu, connecting, failToConnect;
    public InputField? email, passwd;
    /// <summary>
    /// Must be set before TryLogin, which passes it to the store; RegisterDone later saves the same
    /// value.
    /// </summary>
    public IStore.RegisterMode mode;

    protected override void SetListeners()
    {
        google?.onClick.AddListener(OnGoogle);
        custom?.onClick.AddListener(OnCustom);
        guest?.onClick.AddListener(OnGuest);
        confirmEmail?.onClick.AddListener(OnRegisterEmail);
        closeEmail?.onClick.AddListener(CloseEmailMenu);
        email?.onValueChanged.AddListener(CheckValidInput);
        passwd?.onValueChanged.AddListener(CheckValidInput);
    }

    protected override void RemoveListeners()
    {
        email?.onValueChanged.RemoveListener(CheckValidInput);
        passwd?.onValueChanged.RemoveListener(CheckValidInput);
    }

    /// <summary>The online layer's panels are not part of this build.</summary>
    protected override void OnAwake() => Node.Destroy(Node);

    public void OnCustom()
    {
        EmailMenu?.SetActive(true);
        // Stays disabled until an edit in either field makes CheckValidInput accept both.
        confirmEmail?.SetInteractable(false);
    }

    public void CheckValidInput(string _)
    {
        var mail = email?.text ?? "";
        var pass = passwd?.text ?? "";
        bool valid = mail.Length > 0 && mail.Contains('@') && mail.Contains('.') && pass.Length >= MinPasswordLength;
        confirmEmail?.SetInteractable(valid);
    }

    public void CloseEmailMenu()
    {
        EmailMenu?.SetActive(false);
        mode = IStore.RegisterMode.None;
    }

    public void OnGuest()
    {
        mode = IStore.RegisterMode.Guest;
        TryLogin();
    }

    public void OnRegisterEmail()
    {
        var data = GameGlobal.Instance.gameProgress.myProgress.data ??= new DTOGameProgress.SaveData();
        // The address is put into the save data in memory; RegisterDone calls SetData after the
        // login succeeds.
        data.mail = email?.text ?? "";
        Credentials.Store.Write(Credentials.EmailPassword, passwd?.text ?? "");
        mode = IStore.RegisterMode.Email;
        TryLogin();
    }

    /// <summary>
    /// Makes no login attempt and goes straight to the failure notice.
    /// </summary>
    public void OnGoogle() => FailToLogIn();

    void TryLogin()
    {
        // Shown before the call and hidden again by OnServicesSuccess or FailToLogIn.
        connecting?.SetActive(true);
        try
        {
            SocialManager.Instance.currentStore?.LoggIn(mode, RegisterDone, FailToLogIn);
        }
        catch (Exception ex)
        {
            Log.Error("The login could not be started", ex);
        }
    }

    public void RegisterDone()
    {
        var progress = GameGlobal.Instance.gameProgress;
        (progress.myProgress.data ??= new DTOGameProgress.SaveData()).registerMode = (int)mode;
        // Runs before the services are connected, so the login mode is kept even when that
        // connection fails.
        progress.SetData();
        SocialManager.Instance.ConnectServices(OnServicesSuccess, OnServicesFail);
    }

    public void OnServicesSuccess()
    {
        connecting?.SetActive(false);
        Open(false);
        this.RaiseEvent<OpenMainMenuMobileFromRegisterEvent>();
    }

    /// <summary>
    /// A failed service connection is logged and then treated as a success, so the player still
    /// reaches the menu.
    /// </summary>
    public void OnServicesFail(SocialManager.SocialError error)
    {
        Log.Error(error.ToString());
        OnServicesSuccess();
    }

    public void FailToLogIn()
    {
        connecting?.SetActive(false);
        failToConnect?.SetActive(true);
        // Hides the notice after three seconds. The method is called by its name, so it has to
        // keep a form that Invoke can find.
        Invoke(nameof(EndFailToLogIn), 3f);
        Log.Error("Fail To Register/Log In");
    }

    public void EndFailToLogIn() => failToConnect?.SetActive(false);
}
