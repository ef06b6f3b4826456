/*
 * Tests the queue of social banners by raising the events that feed it and recording when each
 * banner starts to play in. The constructor sets up a fake online store with one friend and one
 * mere acquaintance, makes the banner template and hooks a recorder to its animations. The tests
 * then step time by amounts worked out from the animation length, the hold and the gap, and
 * compare the recorded names and times.
 */
using QK_events;
using QK_Social;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Testing;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Menus;

/// <summary>The social banners' queue: one at a time, in arrival order, and never stalled by a profile that does not come.</summary>
public sealed class SocialBannerTests : SocialTest
{
    const string Friend = "2B3C4D5E6F708192", Other = "3C4D5E6F70819203";

    readonly FakeOnlineStore store;
    readonly NotificationSystem banners;
    /// <summary>Which banner was playing in, frame by frame (each start once).</summary>
    readonly List<string> started = new();

    public SocialBannerTests()
    {
        GameScenes.Register(Host.Loop);
        store = new FakeOnlineStore();
        // Tomasz is in the friend list while Aiko is just a known profile; the time-out test
        // depends on that difference.
        store.Friends.Add(store.Know(Friend, "Tomasz"));
        store.Know(Other, "Aiko");
        Holder.currentStore = store;
        banners = Host.Loop.Templates.Instantiate(SocialPopUpScreens.NotificationsKey)!.GetComponent<NotificationSystem>()!;
        foreach (var feel in new[] { banners.friendRequest_feedback, banners.friendAccepted_feedback, banners.fiendAcceptRequest_feedback, banners.friendGameRequest_feedback, banners.friendGameMove_feedback })
        {
            var f = feel!;
            f.onPlay.AddListener(() => { if (f.direction == FeedbackPlayer.Direction.Forwards) started.Add(f.Name + "@" + Time.unscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)); });
        }
        Host.StepFrames(1);
    }

    static float At(string entry) => float.Parse(entry[(entry.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    static string Name(string entry) => entry[..entry.IndexOf('@')];

    [Fact]
    public void Three_news_in_one_frame_show_one_after_another_in_arrival_order_each_with_its_player()
    {
        GameEventUtils.RaiseEvent<OnSentFriendRequest>(null);
        GameEventUtils.RaiseEvent<OnFriendGameRequestEvent, string>(null, Friend);
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, Other);
        // Time from one start to the next: playing in, hold, playing out, gap. One banner's
        // duration serves for all three, so they have to be of about equal length.
        float step = banners.friendRequest_feedback!.TotalDuration * 2 + NotificationSystem.HoldSeconds + NotificationSystem.GapSeconds;
        Host.StepSeconds(step * 3 + 0.5f);
        Assert.Equal(new[] { "RequestSent", "GameRequest", "Accepted" }, started.Select(Name));
        // Starts fall on frames and are noted to two decimals, hence the small tolerance around
        // the computed step.
        for (int i = 1; i < started.Count; i++)
            Assert.InRange(At(started[i]) - At(started[i - 1]), step - 0.05f, step + 0.1f);
        Assert.Equal("Tomasz", banners.friendGameRequest_feedback!.GetComponent<PlayerItemUI>()!.playerName!.text);
        Assert.Equal("Aiko", banners.friendAccepted_feedback!.GetComponent<PlayerItemUI>()!.playerName!.text);
        Assert.Null(banners.current);
        Assert.Equal(0, banners.friendAccepted_feedback.GetComponent<Quorvel.Engine.UI.CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void A_profile_that_never_answers_skips_its_banner_after_the_time_out_and_a_late_answer_shows_nothing()
    {
        // The answer is kept in store.Held so that it can be given later by hand.
        store.ProfileAnswer = FakeAnswer.Never;
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, Other);
        GameEventUtils.RaiseEvent<OnFriendGameMoveEvent, string>(null, Friend);
        // Half a second before the time-out the unanswered banner still blocks the queue; the next
        // second passes the limit and lets the following one start.
        Host.StepSeconds(NotificationSystem.ProfileTimeout - 0.5f);
        Assert.Empty(started);
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "GameMove" }, started.Select(Name));
        // Gives the late answer. Single also shows that one profile was asked for, so the friend's
        // banner came up without a request of its own.
        store.Held.Single()();
        Host.StepSeconds(4f);
        Assert.Equal(new[] { "GameMove" }, started.Select(Name));
        Assert.Null(banners.current);
    }

    [Fact]
    public void A_profile_that_cannot_be_read_moves_straight_on_and_news_in_the_gap_wait_for_it()
    {
        store.ProfileAnswer = FakeAnswer.Fail;
        GameEventUtils.RaiseEvent<OnFriendAcceptedMeEvent, string>(null, Other);
        // This event brings the whole Player, so its banner needs no profile and can show although
        // reads fail.
        GameEventUtils.RaiseEvent<OnFriendRequestEnterEvent, Player>(null, store.Profiles[Other]);
        // Two frames are far less than the time-out: a failed read must free the queue at once.
        Host.StepFrames(2);
        Assert.Equal(new[] { "RequestEnter" }, started.Select(Name));
        // The gap is left out here, so that 0.1 s later the banner is gone but the queue is still
        // pausing.
        float shown = banners.friendRequest_feedback!.TotalDuration * 2 + NotificationSystem.HoldSeconds;
        Host.StepSeconds(shown + 0.1f);
        GameEventUtils.RaiseEvent<OnSentFriendRequest>(null);
        Host.StepFrames(2);
        // The news raised in the gap must wait; a full GapSeconds more is sure to cover the rest
        // of the pause.
        Assert.Single(started);
        Host.StepSeconds(NotificationSystem.GapSeconds);
        Assert.Equal(new[] { "RequestEnter", "RequestSent" }, started.Select(Name));
    }

    [Fact]
    public void The_banners_stay_across_scene_loads_and_a_second_copy_removes_itself()
    {
        // The second copy gets two frames to notice the first and remove itself.
        Host.Loop.Templates.Instantiate(SocialPopUpScreens.NotificationsKey);
        Host.StepFrames(2);
        Assert.Single(Node.FindObjectsOfType<NotificationSystem>());
        Host.Loop.Scenes.LoadScene(GameScenes.MenuScene);
        Host.StepFrames(3);
        // The same object must survive the scene load, not a new one made in its place.
        Assert.Same(banners, Node.FindObjectOfType<NotificationSystem>());
    }
}
