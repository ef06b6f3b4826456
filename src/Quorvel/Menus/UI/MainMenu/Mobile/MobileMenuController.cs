using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The menu's canvas: the start-up sequence, the header's options button, and the notices of friend games that
/// ended while the player was away (one at a time, 0.5 s after the previous one is confirmed).
/// </summary>
public class MobileMenuController : Component
{
    /// <summary>Steps of the start-up sequence switched off in this build (the header's counters are not shown).</summary>
    public static readonly int[] StepsOff = { 13, 14, 15, 16 };

    public FeedbackPlayer? Default;
    public CustomButton? optionButton;
    public Node? currency, elo, quorvel;

    bool confirmListening;

    protected override void Start()
    {
        currency?.SetActive(false);
        elo?.SetActive(false);
        quorvel?.SetActive(true);
        if (Default is not null)
        {
            foreach (int i in StepsOff)
                if (i < Default.steps.Count) Default.steps[i].active = false;
            Default.Initialize();
        }
        ToDefault();
        SocialManager.Instance.TestDisconnect();
        if (GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.main;
        optionButton?.onClick.AddListener(() => this.RaiseEvent<OpenCloseOptionsMobileEvent>());
    }

    /// <summary>Plays the start-up sequence; the lost friend-game notices follow its end.</summary>
    public void ToDefault()
    {
        this.UnregisterListener<OpenMainMenuMobileFromRegisterEvent>(ToDefault);
        if (Default is null)
        {
            ShowLooseGames();
            return;
        }
        Default.onComplete.RemoveListener(ShowLooseGames);
        Default.onComplete.AddListener(ShowLooseGames);
        Default.Play();
    }

    public void ShowLooseGames()
    {
        var ended = GameGlobal.Instance.global.GamesEnded;
        if (ended.Count == 0) return;
        var player = ended[0];
        ended.RemoveAt(0);
        this.RegisterListener<PopUpConfirmEvent>(ShowAgain);
        confirmListening = true;
        var text = GameGlobal.Instance.translate.Localize(TranslationKeys.Match_Lose) ?? "";
        this.RaiseEvent<ShowPopUpOK, string>(text.Replace("%PLAYER%", player));
    }

    public void ShowAgain()
    {
        this.UnregisterListener<PopUpConfirmEvent>(ShowAgain);
        confirmListening = false;
        Invoke(nameof(ShowLooseGames), 0.5f);
    }

    protected override void OnDestroy()
    {
        if (confirmListening) this.UnregisterListener<PopUpConfirmEvent>(ShowAgain);
    }
}
