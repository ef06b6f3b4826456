using QK_events;
using QK_Social;
using QK_Social.QK_Store;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The add-a-friend pop-up: the player's own friend code with its share button, and the entry of a friend's
/// code. The send button takes only a code that can be sent (13 characters of the code alphabet, not the
/// player's own, not a player already known); a hint says what is wrong with any other. Sharing copies the
/// invitation text with the code to the clipboard and says so with the toast.
/// </summary>
public class Social_FriendRequest : Component
{
    public Label? code;
    public InputField? input;
    public CustomButton? btn;
    public Node? panel, codeContainer, shareButton;
    /// <summary>Why the typed code cannot be sent; hidden while there is nothing to say.</summary>
    public Label? hint;

    bool pushed;

    protected override void Awake()
    {
        input?.onValueChanged.AddListener(CheckVisibility);
        btn?.onClick.AddListener(OnSend);
        if (shareButton?.GetComponent<CustomButton>() is { } share) share.onClick.AddListener(() => Share(this));
    }

    protected override void OnEnable()
    {
        input?.SetTextWithoutNotify("");
        if (code is not null) code.text = SocialUI.Store?.StoreData.friendID ?? "";
        codeContainer?.SetActive(true);
        panel?.SetActive(true);
        btn?.Node.SetActive(false);
        hint?.Node.SetActive(false);
        shareButton?.SetActive(!string.IsNullOrEmpty(SocialUI.Store?.StoreData.friendID));
        if (!pushed)
        {
            pushed = true;
            this.RaiseEvent<PushBackActionEvent, Action>(Close);
        }
    }

    protected override void OnDisable()
    {
        if (!pushed || IsDestroying) return;
        pushed = false;
        this.RaiseEvent<PopBackActionEvent>();
    }

    public void Close() => Node.SetActive(false);

    public void CheckVisibility(string text)
    {
        text ??= "";
        codeContainer?.SetActive(text.Length == 0);
        btn?.Node.SetActive(text.Length > 0);
        var problem = Problem(text);
        btn?.SetInteractable(text.Length == FriendCodes.Length && problem is null);
        bool say = text.Length == FriendCodes.Length && problem is not null;
        hint?.Node.SetActive(say);
        if (say && hint is not null) hint.text = SocialUI.Localize(problem!);
    }

    /// <summary>The text key saying why a complete code cannot be sent, or null when it can.</summary>
    public static string? Problem(string typed)
    {
        var text = FriendCodes.Normalise(typed);
        if (text.Length != FriendCodes.Length) return null;
        var id = FriendCodes.ToPlayerId(text);
        if (id is null) return TranslationKeys.Social_InvalidCode;
        var data = SocialUI.Store?.StoreData;
        if (id == SocialUI.OwnId || (data?.friendID is { Length: > 0 } own && own == text)) return TranslationKeys.Social_OwnCode;
        if (SocialUI.Find(data?.friends, id) is not null) return TranslationKeys.Playfab_AlreadyFriend;
        if (SocialUI.Find(data?.friendsPending, id) is not null || SocialUI.Find(data?.friendsRequests, id) is not null)
            return TranslationKeys.Social_RequestOpen;
        return null;
    }

    public void OnSend()
    {
        if (!SocialUI.CheckOnline(this)) return;
        var text = FriendCodes.Normalise(input?.text ?? "");
        if (text.Length != FriendCodes.Length || Problem(text) is not null)
        {
            CheckVisibility(input?.text ?? "");
            return;
        }
        try
        {
            SocialUI.Store?.UpdateFriendState(FriendCodes.ToPlayerId(text)!, IStore.FriendshipState.Pending, OnSent, OnFail);
        }
        catch (Exception ex)
        {
            Log.Error("The friend request could not be sent", ex);
        }
        Close();
    }

    public void OnSent() => this.RaiseEvent<OnSentFriendRequest>();

    public void OnFail() { }

    /// <summary>Copies the invitation with the player's friend code (its last line) to the clipboard and shows the toast.</summary>
    public static void Share(object? sender)
    {
        if (!SocialUI.CheckOnline(sender)) return;
        var own = SocialUI.Store?.StoreData.friendID;
        if (string.IsNullOrEmpty(own)) return;
        Clipboard.text = SocialUI.Localize(TranslationKeys.Social_ShareMessage) + "\n" + own;
        Log.Info("Share result: Copied, selected app: clipboard");
        AllertObject.instance?.Show(SocialUI.Localize(TranslationKeys.Social_CodeCopied));
    }
}

/// <summary>Friend codes: a player id written in base 35 (13 characters).</summary>
public static class FriendCodes
{
    public const int Length = 13;

    /// <summary>The code as it is sent: upper case, without surrounding blanks.</summary>
    public static string Normalise(string text) => (text ?? "").Trim().ToUpperInvariant();

    /// <summary>The player id of a code, or null when it is not a code (a character outside the alphabet, a value beyond 64 bits).</summary>
    public static string? ToPlayerId(string code)
    {
        try
        {
            var value = GlobalVariables.StringToInt(Normalise(code));
            return value == 0 ? null : value.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            return null;
        }
    }
}

/// <summary>The add-as-friend control of an opponent's card or row.</summary>
public class OponentUIController : Component
{
    public PlayerItemUI? UIItem;

    protected override void Awake() => UIItem ??= GetComponent<PlayerItemUI>();

    public void SendFriendRequest()
    {
        var id = UIItem?.playerRef?.playerID;
        if (string.IsNullOrEmpty(id)) return;
        try
        {
            SocialUI.Store?.UpdateFriendState(id, IStore.FriendshipState.Pending, () => OnSent(id), OnFail);
        }
        catch (Exception ex)
        {
            Log.Error("The friend request could not be sent", ex);
        }
    }

    void OnSent(string id)
    {
        SocialUI.Data.RecentOpponentsID.Remove(id);
        this.RaiseEvent<OnSentFriendRequest>();
    }

    public void OnFail() { }
}

/// <summary>A received friend request: accepting and declining drive the friendship through events.</summary>
public class FriendRequestController : PlayerItemUI
{
    public const string NotBase = "This isn't a base Player Item UI";

    public CustomButton? accept, decline;

    protected override void Awake()
    {
        base.Awake();
        accept?.onClick.AddListener(AcceptFriendship);
        decline?.onClick.AddListener(DeclineFriendship);
    }

    public override void PopulateButtons() => Log.Info(NotBase);

    public override void SetEditable(bool v) => Log.Info(NotBase);

    public void AcceptFriendship()
    {
        if (playerRef is null) return;
        this.RaiseEvent<FriendMadeEvent>();
        this.RaiseEvent<OnFriendAcceptedEvent, string>(playerRef.playerID);
    }

    public void DeclineFriendship()
    {
        if (playerRef is null) return;
        this.RaiseEvent<OnFriendDeclinedEvent, string>(playerRef.playerID);
        Node.Destroy(Node);
    }
}
