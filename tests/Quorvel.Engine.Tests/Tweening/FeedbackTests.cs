/*
 * Checks FeedbackPlayer, which runs a list of steps (fades, activations, pauses, callbacks, moves,
 * sounds) on one timeline. Build assembles a player with five steps and a log, and several tests
 * then play, revert, stop or replay it while stepping frames of 0.1 s. The expected values follow
 * from the start times worked out in the first test. Callbacks and completion write to the log
 * together with the engine time, so their order and moment can be compared.
 */
using System.Numerics;
using Quorvel.Engine.Feedbacks;
using Quorvel.Engine.Tweening;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.Tweening;

public class FeedbackTests : EngineTest
{
    /// <summary>
    /// One frame is 0.1 s, so a count of frames reads as tenths of a second.
    /// </summary>
    void Frames(int n) => Host.StepFrames(n, 0.1f);

    (FeedbackPlayer player, CanvasGroup group, Node panel, List<string> log) Build()
    {
        var panel = new Node("Transition");
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var child = new Node("Content", panel);
        // Starts hidden, so that the activation step has a visible effect.
        child.SetActive(false);
        var player = panel.AddComponent<FeedbackPlayer>();
        var log = new List<string>();
        player.Add(new AlphaStep { target = group, from = 0, to = 1, duration = 0.5f, ease = Ease.Linear });
        player.Add(new ActivationStep { target = child, activate = true, delay = 0.2f });
        // Holding for the previous steps makes the pause count from the end of the fade at 0.5,
        // not from the shared start at 0; the steps after it therefore start at 0.5 + 0.3 = 0.8.
        player.Add(new PauseStep { duration = 0.3f, holdForPrevious = true });
        player.Add(new CallbackStep { callback = () => log.Add($"callback {Time.time:0.0}"), revertCallback = () => log.Add("revert") });
        player.Add(new PositionStep { target = child.Transform, relative = true, from = Vector3.Zero, to = new Vector3(10, 0, 0), duration = 0.4f, ease = Ease.Linear });
        player.onComplete.AddListener(() => log.Add($"complete {Time.time:0.0}"));
        return (player, group, child, log);
    }

    [Fact]
    public void Steps_run_from_a_shared_start_and_pauses_move_the_start_on()
    {
        var (player, group, child, log) = Build();
        // Alpha 0..0.5, activation at 0.2; the pause holds to 0.5 and adds 0.3; callback and move at 0.8 (move to 1.2).
        Assert.Equal(1.2f, player.TotalDuration, 4);
        player.Play();
        // At 0.3 s the fade is 0.3 / 0.5 = 0.6 of the way, and the activation at 0.2 has passed.
        Frames(3);
        Assert.True(player.IsPlaying);
        Assert.True(child.ActiveSelf);
        Assert.Equal(0.6f, group.alpha, 3);
        // At 1.0 s the move has run 0.2 of its 0.4 s, which is half of 10.
        Frames(7);
        Assert.Equal(new[] { "callback 0.8" }, log);
        Assert.Equal(5, child.Transform.LocalPosition.X, 3);
        Frames(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "callback 0.8", "complete 1.2" }, log);
        Assert.Equal(10, child.Transform.LocalPosition.X);
    }

    [Fact]
    public void Revert_plays_the_steps_backwards_in_mirrored_time()
    {
        var (player, group, child, log) = Build();
        player.Play();
        Frames(13);
        log.Clear();
        // In reverse a moment t comes at 1.2 - t: the move fills 0 to 0.4, the callback reverts at
        // 0.4, the fade runs back from 0.7 and the child is hidden at 1.0. The run starts at 1.3
        // s, so it completes at 2.5.
        player.Revert();
        Frames(4);                            // the move runs back first
        Assert.Equal(0, child.Transform.LocalPosition.X, 3);
        Assert.Equal(new[] { "revert" }, log);
        Frames(9);
        Assert.Equal(0, group.alpha, 3);
        Assert.False(child.ActiveSelf);
        Assert.Equal(new[] { "revert", "complete 2.5" }, log);
    }

    [Fact]
    public void Stop_ends_the_run_without_completion_and_switched_off_steps_are_skipped()
    {
        var (player, group, child, log) = Build();
        // Index 1 is the activation step, so the child has to stay hidden although its time
        // passes.
        player.steps[1].active = false;
        player.Play();
        Frames(3);
        player.Stop();
        // Two more seconds go well past the 1.2 s end, so a run that was still alive would
        // complete and fill the log.
        Frames(20);
        Assert.False(player.IsPlaying);
        Assert.Empty(log);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0.6f, group.alpha, 3);
    }

    [Fact]
    public void Playing_again_restarts_and_completes_once()
    {
        var (player, _, _, log) = Build();
        player.Play();
        Frames(5);
        // The first run is 0.5 s in. Had it gone on beside the new one, two completions would be
        // logged within the next 2 s.
        player.Play();
        Frames(20);
        Assert.Equal(1, log.Count(l => l.StartsWith("complete")));
    }

    [Fact]
    public void A_position_step_can_be_aimed_at_a_target_chosen_at_run_time()
    {
        var node = new Node("Panel");
        var player = node.AddComponent<FeedbackPlayer>();
        // Has no target yet; one is set through GetStep below, before Initialize and Play.
        var move = player.Add(new PositionStep { from = new Vector3(-100, 0, 0), to = Vector3.Zero, duration = 0.2f });
        var first = new Node("First", node);
        var destination = new Node("Slot");
        destination.Transform.LocalPosition = new Vector3(3, 4, 0);
        var marble = new Node("Marble");
        var fly = player.Add(new DestinationTransformStep { target = marble.Transform, destination = destination.Transform, duration = 0.2f });

        player.GetStep<PositionStep>()!.target = first.Transform;
        player.Initialize();
        player.Play();
        // 0.3 s outlasts both 0.2 s moves, so the exact end positions can be compared.
        Frames(3);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 0), marble.Transform.Position);
        Assert.Same(move, player.GetStep<PositionStep>());
        _ = fly;
    }

    [Fact]
    public void Sound_steps_go_through_the_audio_hook_and_unscaled_players_ignore_the_time_scale()
    {
        var heard = new List<string>();
        // The hook is static, so the finally block must clear it, or sounds in later tests would
        // still be written to this list.
        SoundStep.Player = (name, volume) => heard.Add($"{name}@{volume}");
        try
        {
            var player = new Node("Fx").AddComponent<FeedbackPlayer>();
            player.unscaledTime = true;
            player.Add(new SoundStep { sound = "Click", volume = 0.5f, delay = 0.2f });
            // Scaled time stands still from here; the delay of 0.2 s can pass because the player
            // counts unscaled time.
            Time.timeScale = 0;
            player.Play();
            Frames(3);
            Assert.Equal(new[] { "Click@0.5" }, heard);
            Assert.False(player.IsPlaying);
        }
        finally
        {
            SoundStep.Player = null;
        }
    }

    [Fact]
    public void Players_are_found_by_their_node_name()
    {
        // Build names the player's own node "Transition"; the node it returns is the child.
        var (player, _, _, _) = Build();
        Assert.Same(player, Node.FindByName("Transition")!.GetComponent<FeedbackPlayer>());
    }
}
