/*
 * Drives the pop-up host the way a player and the game do, by raised events, clicked nodes and
 * pressed keys, and checks the answers, the visible panels and the depth of the back-action stack.
 * A test builds the host with Host_, asks through an Asker or a raised event, steps frames so the
 * host can react, then answers. Askers write what they hear into the shared list said, which
 * starts empty for each case because xUnit makes a new instance of the class.
 */
using QK_events;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Inputs;
using Quorvel.Menus.UI;
using Quorvel.Scenes;
using Quorvel.Scenes.Screens;
using Quorvel.Tests.Social;

namespace Quorvel.Tests.Startup;

public sealed class PopUpHostTests : SocialTest
{
    readonly List<string> said = new();

    PopUpMenu_parent Host_(MenuFamily family = MenuFamily.Touch)
    {
        // The instance is read and thrown away: only the access matters, so that the input manager
        // stands before the host is built.
        _ = InputManager.Instance;
        var host = PopUpHostScreen.Build(null, family, portrait: family == MenuFamily.Touch);
        Host.StepFrames(3);
        return host;
    }

    static InputManager Input => InputManager.Instance;

    /// <summary>A requester: listens for Yes and No as its own and asks.</summary>
    sealed class Asker
    {
        readonly List<string> said;
        readonly string name;
        public Asker(List<string> said, string name) { this.said = said; this.name = name; }

        public void Ask(string text)
        {
            // Listeners are registered before the question is raised, and all three calls carry
            // this asker as the owner. That shared owner ties the question to its listeners, which
            // the replaced-question scenario depends on.
            GameEventUtils.RegisterListener<PopUpYesEvent>(this, Yes);
            GameEventUtils.RegisterListener<PopUpNoEvent>(this, No);
            GameEventUtils.RaiseEvent<ShowPopUpYesNo, string>(this, text);
        }

        public Action? onYes;

        public void Yes()
        {
            said.Add(name + " yes");
            // The listeners go before onYes runs, so a pop-up raised from that callback finds this
            // asker already out of the way and cannot be answered by it.
            Stop();
            onYes?.Invoke();
        }

        public void No()
        {
            said.Add(name + " no");
            Stop();
        }

        void Stop()
        {
            GameEventUtils.UnregisterListener<PopUpYesEvent>(this, Yes);
            GameEventUtils.UnregisterListener<PopUpNoEvent>(this, No);
        }
    }

    void ClickNode(string name)
    {
        Assert.True(Host.ClickNode(name), $"no '{name}' on screen");
        // The press, and the close feedback.
        Host.StepFrames(15);
    }

    void Back()
    {
        Host.PressKey(Key.Escape);
        Host.StepFrames(15);
    }

    /// <summary>
    /// A name here selects the case with the same text in the switch below, so a new scenario needs
    /// both an entry and a case.
    /// </summary>
    public static TheoryData<string> Scenarios => new()
    {
        "back key answers no", "yes removes the back action", "a replaced question loses its listeners",
        "a pop-up asked from an answer stays", "ok replaces a question", "info without its own back action",
        "info with its requester's back action", "names show as plain text",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Questions_answers_and_back_entries(string scenario)
    {
        var host = Host_();
        int exits = 0;
        // The screen below the pop-ups: its own back action at the bottom of the stack.
        Action exit = () => exits++;
        GameEventUtils.RaiseEvent<PushBackActionEvent, Action>(null, exit);
        var a = new Asker(said, "A");
        var b = new Asker(said, "B");
        switch (scenario)
        {
            case "back key answers no":
                a.Ask("Leave?");
                Host.StepFrames(2);
                // Two entries: the screen's exit at the bottom and the question's own above it.
                Assert.Equal(2, Input.BackActionCount);
                Back();
                Assert.Equal(new[] { "A no" }, said);
                Assert.False(host.IsShown);
                // The first press used up the question's entry, so this one reaches exit and the
                // count goes from 0 to 1.
                Back();
                Assert.Equal(1, exits);
                break;
            case "yes removes the back action":
                a.Ask("Leave?");
                Host.StepFrames(2);
                ClickNode("Yes");
                Assert.Equal(new[] { "A yes" }, said);
                Assert.Equal(1, Input.BackActionCount);
                Assert.False(host.IsShown);
                break;
            case "a replaced question loses its listeners":
                a.Ask("First?");
                // B asks before a frame has passed. The stack must then hold 2 entries and not 3:
                // exit and B's, with A's entry gone together with its listeners.
                b.Ask("Second?");
                Host.StepFrames(2);
                Assert.Equal("Second?", host.text!.text);
                Assert.Equal(2, Input.BackActionCount);
                ClickNode("Yes");
                Assert.Equal(new[] { "B yes" }, said);
                // A later, unrelated question answered Yes runs only its own requester.
                var c = new Asker(said, "C");
                c.Ask("Third?");
                Host.StepFrames(2);
                ClickNode("Yes");
                Assert.Equal(new[] { "B yes", "C yes" }, said);
                Assert.Equal(1, Input.BackActionCount);
                break;
            case "a pop-up asked from an answer stays":
                // The OK pop-up is raised from inside A's Yes handler, while the host is still
                // dealing with that answer.
                a.onYes = () => GameEventUtils.RaiseEvent<ShowPopUpOK, string>(null, "Done");
                a.Ask("Go?");
                Host.StepFrames(2);
                ClickNode("Yes");
                // Half a second lets the close of the answered question run out; if it also hid
                // the newer pop-up, IsShown would be false here.
                Host.StepSeconds(0.5f);
                Assert.True(host.IsShown);
                Assert.Equal("Done", host.text!.text);
                Assert.True(host.ConfirmObj!.ActiveInHierarchy);
                Assert.False(host.YesObj!.ActiveSelf);
                break;
            case "ok replaces a question":
                a.Ask("Go?");
                GameEventUtils.RaiseEvent<ShowPopUpOK, string>(null, "Note");
                Host.StepFrames(2);
                Assert.False(host.YesObj!.ActiveSelf);
                Assert.False(host.NoObj!.ActiveSelf);
                Assert.True(host.ConfirmObj!.ActiveSelf);
                // Only exit is left: the question took its back entry with it and the OK pop-up
                // adds none.
                Assert.Equal(1, Input.BackActionCount);
                ClickNode("Confirm");
                Assert.Empty(said);
                Assert.False(host.IsShown);
                break;
            case "info without its own back action":
                GameEventUtils.RaiseEvent<ShowPopUpInfo, string>(null, "No connection");
                Host.StepFrames(2);
                ClickNode("Close");
                // Nobody pushed a back action for this info panel, so closing it must not pop one
                // either; exit stays and the next back press runs it.
                Assert.Equal(1, Input.BackActionCount);
                Back();
                Assert.Equal(1, exits);
                break;
            case "info with its requester's back action":
                Action hideInfo = () => GameEventUtils.RaiseEvent<HidePopUpInfo>(null);
                GameEventUtils.RaiseEvent<ShowPopUpInfo, string>(null, "About challenges");
                // Here the requester pushes its own entry after showing the panel. Back runs
                // hideInfo, which leaves exit in place and uncalled.
                GameEventUtils.RaiseEvent<PushBackActionEvent, Action>(null, hideInfo);
                Host.StepFrames(2);
                Back();
                Assert.False(host.popUpInfo!.ActiveSelf);
                Assert.Equal(1, Input.BackActionCount);
                Assert.Equal(0, exits);
                break;
            case "names show as plain text":
                GameEventUtils.RaiseEvent<ShowWinPanelEvent, string, string, bool>(null, "<color=red>Eve</color>", "Me", false);
                GameEventUtils.RaiseEvent<StartTurnEvent, string>(null, "<b>Bob</b>");
                Host.StepFrames(2);
                // The displayed text is compared, not the source text: names read as markup would
                // lose their tags in it.
                Assert.Contains("<color=red>Eve</color>", host.winText!.displayedText);
                Assert.Contains("<b>Bob</b>", host.turnText!.displayedText);
                break;
        }
    }

    [Fact]
    public void Desktop_answers_from_keys_after_the_lock_even_after_a_screen_cleared_the_callbacks()
    {
        var host = (PopUpMenu)Host_(MenuFamily.Desktop);
        var a = new Asker(said, "A");
        // The player takes up the keyboard, then a screen opens and clears the input callbacks.
        Host.PressKey(Key.Down);
        Host.StepFrames(3);
        Input.ClearCallbacks();
        a.Ask("Leave?");
        Host.StepFrames(1);
        // This Enter comes one frame after the question appears, within the lock, and must be
        // ignored. The same key answers Yes once a further 0.3 s have passed.
        Host.PressKey(Key.Enter);
        Host.StepFrames(3);
        Assert.Empty(said);
        Host.StepSeconds(0.3f);
        Host.PressKey(Key.Enter);
        Host.StepFrames(15);
        Assert.Equal(new[] { "A yes" }, said);
        Assert.False(host.IsShown);

        // Shown again: one set of callbacks, so one answer.
        var b = new Asker(said, "B");
        b.Ask("Again?");
        Host.StepSeconds(0.3f);
        Host.PressKey(Key.Backspace);
        Host.StepFrames(4);
        Assert.Equal(new[] { "A yes", "B no" }, said);
        // After two questions and one clearing of the callbacks, a single accept callback is
        // registered; a second would answer twice.
        Assert.Equal(1, Input.AcceptCallbackCount);
    }

    [Fact]
    public void Touch_retry_answered_no_then_asked_again_retries_once()
    {
        var host = (PopUpMenu_Mobile)Host_();
        int restarts = 0;
        // A step added to the host's own restart feedback counts how often it plays. Anything left
        // over from the question answered No would bring the count to 2.
        host.restartGame!.Add(new Quorvel.Engine.Feedbacks.CallbackStep { callback = () => restarts++ });
        GameEventUtils.RaiseEvent<ShowPopUpRetry, string>(null, "Retry?");
        Host.StepFrames(2);
        ClickNode("RetryNo");
        GameEventUtils.RaiseEvent<ShowPopUpRetry, string>(null, "Retry?");
        Host.StepFrames(2);
        ClickNode("Retry");
        Host.StepFrames(3);
        Assert.Equal(1, restarts);
        Assert.True(Global.retryClicked);
        // No screen action was pushed in this test, so an empty stack means both retry questions
        // removed their entries.
        Assert.Equal(0, Input.BackActionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_begin_banner_ends_with_its_feedback_or_after_two_seconds_with_the_game_begin(bool feedback)
    {
        var host = Host_();
        // Without a feedback the host falls back to two seconds, and end below follows the same
        // choice.
        if (!feedback) host.beginFeedback = null;
        float end = host.beginFeedback?.TotalDuration ?? 2f;
        var begun = Listen<GameBeginEvent>();
        GameEventUtils.RaiseEvent<ShowBeginEvent>(null);
        // The two steps bracket the end by 0.1 s on either side: without feedback the checks fall
        // at 1.9 s and 2.1 s.
        Host.StepSeconds(end - 0.1f);
        Assert.Equal(0, begun.Count);
        Assert.True(host.begin!.ActiveInHierarchy);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, begun.Count);
        Assert.False(host.IsShown);
    }
}
