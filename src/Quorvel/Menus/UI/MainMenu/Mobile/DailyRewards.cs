using System.Collections;
using System.Globalization;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.UI;
using Quorvel.Framework;
using K = Quorvel.Framework.TranslationKeys;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// The daily chest: once a day, after a rewarded advert, it gives the chest's coins and gems and shows the
/// reward preview. Opened by <see cref="OnDailyRewardOpen"/>.
/// </summary>
public class DailyRewards : Component
{
    public CustomButton? close;
    /// <summary>The chest: hidden once it has been opened today.</summary>
    public CustomButton? dailyReward;
    public FeedbackPlayer? onOpen, onClose;
    /// <summary>Shown instead of the chest once it has been opened today.</summary>
    public Node? comeBack;

    bool listening, closing;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>Called by the touch pop-up host before it hides the chest.</summary>
    public void OnAwake()
    {
        RewardValues.RollDays();
        this.RegisterListener<OnDailyRewardOpen>(Open);
        listening = true;
        close?.onClick.AddListener(Close);
        bool available = Sync.dailyRewardAvailable;
        if (!available) dailyReward?.Node.SetActive(false);
        else dailyReward?.onClick.AddListener(ChestAd);
        comeBack?.SetActive(!available);
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OnDailyRewardOpen>(Open);
    }

    public void Open()
    {
        if (Node.ActiveInHierarchy) return;
        closing = false;
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
        if (onOpen is null) return;
        onOpen.Initialize();
        onOpen.Play();
    }

    /// <summary>The chest's tap: a rewarded advert first.</summary>
    public void ChestAd()
    {
        try
        {
            SocialManager.Instance.ShowRewarded(OpenChest, OnOpenAdFail);
        }
        catch (Exception ex)
        {
            Log.Error("The rewarded video could not be asked for", ex);
        }
    }

    /// <summary>Grants the chest (once a day) and saves it.</summary>
    public void OpenChest()
    {
        var sync = Sync;
        if (!sync.dailyRewardAvailable) return;
        bool tutorialDone = sync.tutorialDone;
        this.RaiseEvent<OpenReward>();
        if (dailyReward is not null)
        {
            dailyReward.onClick.RemoveAllListeners();
            dailyReward.Node.SetActive(false);
        }
        comeBack?.SetActive(true);
        sync.dailyReward = Clock.Now.Ticks;
        sync.dailyRewardAvailable = false;
        var reward = RewardValues.Daily;
        sync.Soft = Add(sync.Soft, reward.Soft);
        sync.Hard = Add(sync.Hard, reward.Hard);
        if (tutorialDone) this.RaiseEvent<CoinsEarnedEvent, int>(reward.Soft);
        else this.RaiseEvent<TutorialRewardRecievedEvent, string>("Daily");
        RewardValues.SaveProgress();
        Log.Error(string.Format(CultureInfo.InvariantCulture, "You've obtained {0} coins & {1} gems", reward.Soft, reward.Hard));
    }

    static int Add(int have, int more) => (int)Math.Clamp((long)have + more, int.MinValue, int.MaxValue);

    public void OnOpenAdFail(string message)
    {
        this.RaiseEvent<ShowPopUpOK, string>(GameGlobal.Instance.translate.Localize(K.Rewarded_Fail) ?? K.Rewarded_Fail);
        Log.Error(message);
    }

    public void Close()
    {
        if (closing || !Node.ActiveInHierarchy) return;
        closing = true;
        if (onClose is null)
        {
            OnCloseComplete();
            return;
        }
        onClose.onComplete.RemoveAllListeners();
        onClose.Initialize();
        onClose.onComplete.AddListener(OnCloseComplete);
        onClose.Play();
    }

    public void OnCloseComplete()
    {
        this.RaiseEvent<PopBackActionEvent>();
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
        closing = false;
    }
}

/// <summary>What the chest gave: its coins, shown over a burst of coins; it can be closed once the burst is over.</summary>
public class RewardPreview : Component
{
    public CustomButton? confirm;
    public Node? anim;
    public Label? reward;
    public FeedbackPlayer? fadeIn;

    bool listening;

    static DTOGameProgress.SyncSaveData Sync => GameGlobal.Instance.gameProgress.myProgress.syncData;

    /// <summary>Called by the touch pop-up host before it hides the preview.</summary>
    public void OnAwake()
    {
        confirm?.onClick.AddListener(Close);
        this.RegisterListener<OpenReward>(Open);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) this.UnregisterListener<OpenReward>(Open);
    }

    public void Open()
    {
        if (Node.ActiveInHierarchy) return;
        if (reward is not null) reward.text = " + " + RewardValues.Daily.Soft.ToString(CultureInfo.InvariantCulture);
        confirm?.Node.SetActive(false);
        Node.Parent?.SetActive(true);
        Node.SetActive(true);
        fadeIn?.Play();
        StartCoroutine(WaitForAnim());
        this.RaiseEvent<PushBackActionEvent, Action>(Close);
    }

    IEnumerator WaitForAnim()
    {
        float duration = anim?.GetComponent<RewardBurst>()?.Duration ?? 0;
        if (fadeIn is not null)
        {
            yield return new WaitUntil(() => fadeIn.IsPlaying);
            yield return new WaitWhile(() => fadeIn.IsPlaying);
        }
        yield return new WaitForSeconds(duration);
        confirm?.Node.SetActive(true);
        if (Sync.tutorialDone) yield break;
        Sync.gotTutorialReward = true;
        RewardValues.SaveProgress();
        this.RaiseEvent<NextTutorialEvent>();
    }

    /// <summary>Closes the preview once its confirm button shows; before that the back key does nothing.</summary>
    public void Close()
    {
        if (confirm is not null && !confirm.Node.ActiveSelf) return;
        if (!Node.ActiveInHierarchy) return;
        Node.SetActive(false);
        Node.Parent?.SetActive(false);
        this.RaiseEvent<PopBackActionEvent>();
    }
}
