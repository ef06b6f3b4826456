/*
 * Social events are turned into queued entries, and one banner at a time is played from them.
 * CheckProcess takes an entry only while current is null, then Play, OnShow, ToHide, OnHide and
 * Next hand over to each other through feedback completions and timed calls until Next clears
 * current and looks at the queue again. An accepted request first asks the store for a profile,
 * and Skip drops that banner if the request fails or times out. The counter shown tells late
 * answers from the banner now in progress.
 */
using System.Collections;
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// Short banners for social news (a request sent, a request accepted, a request arrived, a friend-game
/// invitation, a friend's move), queued and shown one at a time over the menus and the game alike: each
/// comes in, stays <see cref="HoldSeconds"/>, goes out, and the next follows <see cref="GapSeconds"/> later.
/// A profile that does not arrive within <see cref="ProfileTimeout"/> skips its banner.
/// </summary>
public class NotificationSystem : Component
{
    public const float HoldSeconds = 1f;
    public const float GapSeconds = 0.25f;
    public const float ProfileTimeout = 5f;

    // The game's own lower-case name.
#pragma warning disable CS8981
    public enum notificationType { FriendRequest = 0, FriendAccepted = 1, FriendRequestEnter = 2, FriendGameRequest = 3, FriendGameMove = 4 }
#pragma warning restore CS8981

    public FeedbackPlayer? friendRequest_feedback, friendAccepted_feedback, fiendAcceptRequest_feedback, friendGameRequest_feedback, friendGameMove_feedback;

    public readonly Queue<(notificationType type, object? payload)> notifications = new();
    public FeedbackPlayer? current;

    /// <summary>
    /// True only on the instance that registered its listeners; a duplicate that leaves Awake early
    /// keeps it false, so its OnDestroy unregisters nothing.
    /// </summary>
    bool listening;
    /// <summary>Counts the banners taken and begun: a late profile, or a deadline, for an earlier step changes nothing.</summary>
    int shown;

    protected override void Awake()
    {
        foreach (var other in Node.FindObjectsOfType<NotificationSystem>(includeInactive: true))
            if (other != this && !other.IsDestroying)
            {
                // The instance already present stays, and this one goes before it registers; two
                // registered instances would each queue the same news.
                Node.Destroy(Node);
                return;
            }
        Node.DontDestroyOnLoad(Node);
        this.RegisterListener<OnSentFriendRequest>(OnSentFriendRequest);
        this.RegisterListener<OnFriendAcceptedMeEvent, string>(OnFriendAccepted);
        this.RegisterListener<OnFriendRequestEnterEvent, Player>(OnFriendRequestEnter);
        this.RegisterListener<OnFriendGameRequestEvent, string>(OnFriendGameRequest);
        this.RegisterListener<OnFriendGameMoveEvent, string>(OnFriendGameMove);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        this.UnregisterListener<OnSentFriendRequest>(OnSentFriendRequest);
        this.UnregisterListener<OnFriendAcceptedMeEvent, string>(OnFriendAccepted);
        this.UnregisterListener<OnFriendRequestEnterEvent, Player>(OnFriendRequestEnter);
        this.UnregisterListener<OnFriendGameRequestEvent, string>(OnFriendGameRequest);
        this.UnregisterListener<OnFriendGameMoveEvent, string>(OnFriendGameMove);
    }

    void Enqueue(notificationType type, object? payload)
    {
        notifications.Enqueue((type, payload));
        CheckProcess();
    }

    public void OnSentFriendRequest() => Enqueue(notificationType.FriendRequest, null);
    public void OnFriendAccepted(string id) => Enqueue(notificationType.FriendAccepted, id);
    public void OnFriendRequestEnter(Player player) => Enqueue(notificationType.FriendRequestEnter, player);
    public void OnFriendGameRequest(string id) => Enqueue(notificationType.FriendGameRequest, id);
    public void OnFriendGameMove(string id) => Enqueue(notificationType.FriendGameMove, id);

    FeedbackPlayer? BannerOf(notificationType type) => type switch
    {
        notificationType.FriendRequest => friendRequest_feedback,
        notificationType.FriendAccepted => friendAccepted_feedback,
        notificationType.FriendRequestEnter => fiendAcceptRequest_feedback,
        notificationType.FriendGameRequest => friendGameRequest_feedback,
        _ => friendGameMove_feedback,
    };

    public void CheckProcess()
    {
        // A missing banner or a profile refused at once leaves current null, so the loop goes on
        // to the next entry. With three entries and no banner for the first, that one is dropped,
        // the second starts and the third waits for Next.
        while (current is null && notifications.Count > 0)
        {
            var (type, payload) = notifications.Dequeue();
            var banner = BannerOf(type);
            if (banner is null || banner.IsDestroyed) continue;
            current = banner;
            // The ticket of this banner. If shown was 6, mine is 7; Play or Skip moves shown to 8,
            // and a callback still holding 7 then does nothing.
            int mine = ++shown;
            switch (type)
            {
                case notificationType.FriendRequest:
                    Play();
                    break;
                case notificationType.FriendAccepted:
                    ReadProfile(mine, payload as string ?? "");
                    break;
                case notificationType.FriendRequestEnter:
                    SetPlayer(payload as Player);
                    break;
                default:
                    var id = payload as string;
                    // Looked up in the friends already loaded, so nothing is awaited; an unknown
                    // id gives null and the banner still plays.
                    SetPlayer(SocialManager.Instance.currentStore?.StoreData.friends?.Find(p => p.playerID == id));
                    break;
            }
        }
    }

    void ReadProfile(int mine, string id)
    {
        // Started before the request, so a store that never calls back is covered too; after an
        // answer or a failure the ticket no longer matches and the deadline ends quietly.
        StartCoroutine(ProfileDeadline(mine, id));
        try
        {
            var store = SocialManager.Instance.currentStore ?? throw new InvalidOperationException("no store is installed");
            store.GetFriendData(id, p =>
            {
                if (mine != shown || IsDestroyed) return;
                SetPlayer(p);
            }, () =>
            {
                if (mine == shown) Skip();
            });
        }
        catch (Exception ex)
        {
            Log.Error($"The profile of {id} for its banner could not be asked for", ex);
            // The ticket check keeps an exception thrown after the banner began or was skipped
            // from skipping a second time.
            if (mine == shown) Skip();
        }
    }

    /// <summary>A profile that never answers must not hold the queue up for the rest of the run.</summary>
    IEnumerator ProfileDeadline(int mine, string id)
    {
        yield return new WaitForSecondsRealtime(ProfileTimeout);
        if (mine != shown) yield break;
        Log.Warning($"The profile of {id} did not arrive in {ProfileTimeout} s; its banner is skipped");
        Skip();
    }

    void Skip()
    {
        // Makes the ticket stale before the queue moves on, so a profile arriving later cannot
        // fill or start the following banner.
        shown++;
        current = null;
        CheckProcess();
    }

    public void SetPlayer(Player? player)
    {
        if (current is null) return;
        // Without a player the row keeps its content and only the animation runs.
        if (player is not null) current.GetComponentInChildren<PlayerItemUI>(includeInactive: true)?.PopulateItem(player);
        Play();
    }

    public void Play()
    {
        if (current is null) return;
        // From here the profile deadline no longer applies, since the banner has begun.
        shown++;
        current.onComplete.AddListener(OnShow);
        current.Play();
    }

    public void OnShow()
    {
        // Playing and reverting both report through onComplete, so OnShow must be removed before
        // ToHide adds OnHide; otherwise the end of the revert would schedule another hide.
        current?.onComplete.RemoveAllListeners();
        Invoke(nameof(ToHide), HoldSeconds);
    }

    public void ToHide()
    {
        if (current is null) return;
        current.onComplete.AddListener(OnHide);
        current.Revert();
    }

    public void OnHide()
    {
        current?.onComplete.RemoveAllListeners();
        Invoke(nameof(Next), GapSeconds);
    }

    public void Next()
    {
        // Current stays set through the hold, the way out and the gap, which is what makes news
        // arriving meanwhile wait in the queue.
        current = null;
        CheckProcess();
    }
}
