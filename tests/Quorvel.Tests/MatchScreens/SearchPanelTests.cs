/*
 * Drives the opponent search panel through its life: built in code, opened by an event, stepped in
 * slices of 0.05 s, then left by a click, a timeout, a found opponent or a lost connection. Each
 * test reads the outcome from the shared Global flags, the panel's nodes and the ToGameEvent
 * count. The last test is separate: it clicks a preset button and checks the win and loss record
 * it writes through the difficulty score computed from it.
 */
using QK_events;
using QK_Social;
using Quorvel.AI;
using Quorvel.Engine;
using Quorvel.Framework;
using Quorvel.Menus.UI;
using Quorvel.Menus.UI.MainMenu;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.MatchScreens;

/// <summary>The opponent search panel and the computer-record presets.</summary>
public sealed class SearchPanelTests : SocialTest
{
    const float Dt = 0.05f;

    /// <summary>
    /// Order matters: the random source and the flags set by setUp must be in place before the open
    /// event, on which the panel starts its search. The fixed u makes a drawn wait repeatable: 10 +
    /// 0.5 * 20 gives the 20 s of the second row.
    /// </summary>
    MainMenuVS_Mobile Open(Action<GlobalVariables> setUp, float u = 0.5f)
    {
        var panel = SearchPanelScreen.Build(null);
        panel.random = () => u;
        setUp(Global);
        GameEventUtils.RaiseEvent<OpenMainMenuVSMobileEvent>(null);
        return panel;
    }

    [Theory]
    // tutorial game, base wait, offset wait -> the computer offered after about
    [InlineData(false, 0, 0, 0f)]
    [InlineData(false, 10, 20, 20f)]
    [InlineData(true, 10, 20, 4.5f)]
    public void An_unranked_random_search_offers_the_computer_after_its_wait(bool tutorial, int baseWait, int offset, float offerAt)
    {
        var wait = GameGlobal.Instance.gameProgress.myProgress.remote.PLA_AIMultiWait;
        wait.baseWait = baseWait;
        wait.offsetWait = offset;
        // Set beforehand so that the check after opening proves the panel clears it.
        Global.isAI = true;
        var panel = Open(g => { g.isOnline = true; g.isTutorialGame = tutorial; });
        Assert.False(Global.isAI);
        Assert.Equal(60f, panel.countdown);
        // Steps to 0.2 s before the offer, then 0.4 s across it: 19.8 s and 20.2 s for the second
        // row. With a wait of zero one step still runs, and the button must already show.
        Host.StepSeconds(MathF.Max(Dt, offerAt - 0.2f), Dt);
        Assert.Equal(offerAt == 0f, panel.buttonAI!.ActiveSelf);
        Host.StepSeconds(0.4f, Dt);
        Assert.True(panel.buttonAI.ActiveSelf);

        var toGame = Listen<ToGameEvent>();
        Assert.True(Host.ClickNode("PlayAI"));
        Host.StepFrames(2, Dt);
        Assert.Equal(1, toGame.Count);
        Assert.False(panel.isActive);
        Assert.True(Global.isAI && Global.newAI && Global.isFakeOnline);
        Assert.False(Global.isOnline);
    }

    [Fact]
    public void A_ranked_search_counts_50_s_never_offers_the_computer_and_gives_up_at_the_end()
    {
        var link = new FakeLink();
        Holder.currentMultiplayer = link.A;
        var panel = Open(g => { g.isOnline = true; g.isRanked = true; });
        // One step leaves 49.95 s, shown as 49s, so the display rounds down.
        Host.StepFrames(1, Dt);
        Assert.Equal("49s", panel.timer!.text);
        // Now 49.85 s have passed and the search still runs; the next 0.3 s cross the 50 s limit.
        Host.StepSeconds(49.8f, Dt);
        Assert.True(panel.isActive);
        Assert.False(panel.buttonAI!.ActiveSelf);
        Host.StepSeconds(0.3f, Dt);
        Assert.False(panel.isActive);
        Assert.Equal("0s", panel.timer.text);
        Assert.False(Global.isOnline);
        // Other calls on the link are filtered out; these two must come once each and in this
        // order.
        Assert.Equal(new[] { "LeaveGame", "TestDisconnect" }, link.A.Calls.Where(c => c is "LeaveGame" or "TestDisconnect"));
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void The_opponent_found_starts_the_match_and_a_lost_connection_gives_up_keeping_the_online_flag()
    {
        var panel = Open(g => g.isOnline = true);
        var toGame = Listen<ToGameEvent>();
        GameEventUtils.RaiseEvent<OponentFoundEvent>(null);
        Assert.Equal(1, toGame.Count);
        Assert.True(panel.oponent!.ActiveSelf);

        GameEventUtils.RaiseEvent<MenuPauseDisconnectionEvent>(null);
        Assert.False(panel.isActive);
        Assert.True(Global.isOnline);
        // With its node destroyed the panel must no longer answer the event, so the count stays at
        // 1.
        Node.Destroy(panel.Node);
        Host.StepFrames(1, Dt);
        GameEventUtils.RaiseEvent<OponentFoundEvent>(null);
        Assert.Equal(1, toGame.Count);
    }

    [Fact]
    public void The_hard_preset_sets_the_record_against_the_computer()
    {
        var remote = GameGlobal.Instance.gameProgress.myProgress.remote;
        // These are weights per win and loss, not counts. Their different magnitudes make a
        // swapped term change the sum.
        remote.PLA_AIEasy = new() { win = 1, lost = 2 };
        remote.PLA_AIMedium = new() { win = 10, lost = 20 };
        remote.PLA_AIHard = new() { win = 100, lost = 200 };
        var button = new Node("Preset").AddComponent<CustomButton>();
        button.Node.AddComponent(new SetMultiAIDifficulty { difficulty = AIDifficulty.Hard });
        button.Click();
        // The preset stands for 1, 4 and 3 wins with 2 losses at each level: 341 - 444 = -103.
        // Wins plus losses give the played counts 3, 6 and 5 below.
        Assert.Equal(1 + 4 * 10 + 3 * 100 - 2 * 2 - 2 * 20 - 2 * 200, Global.CalculateAIDifficulty());
        var s = GameGlobal.Instance.gameProgress.myProgress.syncData;
        Assert.Equal((3, 6, 5), (s.easyPlayed, s.mediumPlayed, s.hardPlayed));
    }
}
