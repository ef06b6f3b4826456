/*
 * Tests the footer's tab switching as a small state machine: closed, opening, opened, closing.
 * Footer builds a bare footer whose open and close sequences are plain pauses of known length, and
 * registers listeners that write what they hear into one list. The tests then switch tabs at
 * chosen moments of those sequences and compare the states and the order of the events. Tab 2 is
 * Main, 3 is Challenge and 4 is Social; Main opens by itself at the first frame.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.Feedbacks;
using Quorvel.Menus.UI.MainMenu.Mobile;
using Quorvel.Tests.Social;
using S = Quorvel.Menus.UI.MainMenu.Mobile.FooterController.state;

namespace Quorvel.Tests.Menus;

public sealed class FooterTests : SocialTest
{
    const float Seq = 0.2f;
    /// <summary>
    /// Shared by the listeners, so its order is the order in which the events were raised across
    /// all types.
    /// </summary>
    readonly List<string> heard = new();

    /// <summary>A footer of six children with a sequence of 0.2 s per tab and way, listening like the menu's panels.</summary>
    FooterController Footer()
    {
        var node = new Node("Footer");
        for (int i = 0; i < 6; i++) new Node("Child" + i, node);
        var footer = node.AddComponent<FooterController>();
        var feels = new Node("Feedbacks");
        for (int t = 0; t < FooterController.TabCount; t++)
        {
            // The position in each list is the tab's index, so both lists must be filled in tab
            // order.
            footer.feels_open.Add(Feel(feels, "open" + t));
            footer.feels_Close.Add(Feel(feels, "close" + t));
        }
        Record<OpenMainMenuDefaultMobileEvent>("open Main");
        Record<CloseMainMenuDefaultMobileEvent>("close Main");
        Record<OpenMainMenuChallengesMobileEvent>("open Challenge");
        Record<CloseMainMenuChallengesMobileEvent>("close Challenge");
        Record<CloseMainMenuGamemodeMobileEvent>("close GameMode");
        Record<CloseMainMenuSocialMobileEvent>("close Social");
        GameEventUtils.RegisterListener<OpenPanelEvent, string>(null, s => heard.Add("panel " + s));
        GameEventUtils.RegisterListener<OpenMainMenuSocialMobileEvent, int>(null, w => heard.Add("open Social " + w));
        // Runs the footer's first frame only after the sequences and listeners are in place, so
        // that anything raised at the start would be recorded.
        Host.Step();
        return footer;
    }

    static FeedbackPlayer Feel(Node parent, string name)
    {
        var p = new Node(name, parent).AddComponent<FeedbackPlayer>();
        // A lone pause makes a sequence last exactly Seq, with nothing to animate.
        p.Add(new PauseStep { duration = Seq });
        return p;
    }

    void Record<E>(string text) where E : GameEvent => GameEventUtils.RegisterListener<E>(null, () => heard.Add(text));

    [Fact]
    public void At_its_first_frame_the_footer_moves_child_two_behind_child_three_hides_one_four_and_five_and_opens_Main()
    {
        var footer = Footer();
        var names = footer.Node.Children.Select(c => c.Name + (c.ActiveSelf ? "" : " (hidden)")).ToArray();
        // The names follow the order of the children after the first frame, which is why Child3
        // stands before Child2.
        Assert.Equal(new[] { "Child0", "Child1 (hidden)", "Child3", "Child2", "Child4 (hidden)", "Child5 (hidden)" }, names);
        Assert.Equal(S.opening, footer.states[2]);
        Host.StepSeconds(Seq + 0.05f);
        Assert.Equal(S.opened, footer.states[2]);
        // Opening Main at the start is silent; a switch later on raises events.
        Assert.Empty(heard);
    }

    /// <summary>
    /// In the row with four taps the second 3 adds nothing, since that tab is already opening; the
    /// other three taps are switches with three events each, nine in all. In the last row the test
    /// raises the social event itself, so it is heard first and the footer's own two follow.
    /// </summary>
    public static TheoryData<string, string[], S[], string[]> QuickTaps => new()
    {
        // taps (a footer button, or "event n" for the footer event), then the five states once the sequences
        // have ended, and what was raised
        { "the open tab's own button", ["2"], [S.closed, S.closed, S.opened, S.closed, S.closed], [] },
        { "one switch", ["3"], [S.closed, S.closed, S.closed, S.opened, S.closed],
            ["close Main", "panel Challenge", "open Challenge"] },
        { "there and back inside the sequences", ["3", "2"], [S.closed, S.closed, S.opened, S.closed, S.closed],
            ["close Main", "panel Challenge", "open Challenge", "close Challenge", "panel Main", "open Main"] },
        { "four quick taps", ["3", "3", "2", "3"], [S.closed, S.closed, S.closed, S.opened, S.closed],
            ["close Main", "panel Challenge", "open Challenge", "close Challenge", "panel Main", "open Main",
             "close Main", "panel Challenge", "open Challenge"] },
        { "the footer event with the open tab", ["event 2"], [S.closed, S.closed, S.opened, S.closed, S.closed], [] },
        { "social through the footer event", ["event 4"], [S.closed, S.closed, S.closed, S.closed, S.opened],
            ["close Main", "panel Social", "open Social 0"] },
        { "social opened from elsewhere", ["social 2"], [S.closed, S.closed, S.closed, S.closed, S.opened],
            ["open Social 2", "panel Social", "close Main"] },
    };

    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void Quick_taps_leave_each_tab_where_its_last_switch_sent_it(string name, string[] taps, S[] states, string[] raised)
    {
        var footer = Footer();
        Host.StepSeconds(Seq + 0.05f);
        foreach (var tap in taps)
        {
            // The slices skip the prefix, six characters for the event and seven for social, and
            // leave the tab or section number.
            if (tap.StartsWith("event ", StringComparison.Ordinal))
                GameEventUtils.RaiseEvent<OpenMainMenuFooterMobileEvent, int>(null, int.Parse(tap[6..]));
            else if (tap.StartsWith("social ", StringComparison.Ordinal))
                GameEventUtils.RaiseEvent<OpenMainMenuSocialMobileEvent, int>(null, int.Parse(tap[7..]));
            else footer.Open(int.Parse(tap));
            // A quarter of a sequence, 0.05 s, so the next tap arrives while the last switch is
            // still running.
            Host.StepSeconds(Seq / 4);
        }
        // Twice the sequence length lets the last switch finish before the final states are read.
        Host.StepSeconds(Seq * 2);
        Assert.True(states.SequenceEqual(footer.states), name + ": " + string.Join(", ", footer.states));
        Assert.Equal(raised, heard);
    }

    [Fact]
    public void A_switch_back_during_a_close_stops_it_and_opens_from_closing()
    {
        var footer = Footer();
        Host.StepSeconds(Seq + 0.05f);
        footer.Open(3);
        Assert.Equal(S.closing, footer.states[2]);
        Assert.Equal(S.opening, footer.states[3]);
        // Stops halfway, at 0.1 s of 0.2 s, so that tab 2 is still closing and tab 3 still opening
        // when the switch is reversed.
        Host.StepSeconds(Seq / 2);
        footer.Open(2);
        Assert.Equal(S.opening, footer.states[2]);
        Assert.Equal(S.closing, footer.states[3]);
        // Both interrupted sequences must stop; one left running could end later and set its tab
        // to the wrong state.
        Assert.False(footer.feels_Close[2]!.IsPlaying);
        Assert.False(footer.feels_open[3]!.IsPlaying);
        Host.StepSeconds(Seq + 0.05f);
        Assert.Equal(S.opened, footer.states[2]);
        Assert.Equal(S.closed, footer.states[3]);
    }

    [Fact]
    public void A_footer_button_closes_an_open_game_mode_panel_first_even_on_the_open_tab()
    {
        var footer = Footer();
        GameEventUtils.RaiseEvent<OpenMainMenuGamemodeMobileEvent>(null);
        Assert.True(footer.inGameMode);
        footer.Open(2);
        // Tab 2 is already open, so closing the game mode panel is the sole effect and no tab
        // event joins it.
        Assert.Equal(new[] { "close GameMode" }, heard);
        Assert.False(footer.inGameMode);
        // With the flag cleared the same button has nothing left to close, so the list keeps its
        // single entry.
        footer.Open(2);
        Assert.Single(heard);
    }
}
