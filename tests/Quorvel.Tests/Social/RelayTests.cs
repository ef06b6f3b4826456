/*
 * Checks how SocialManager carries moves over a connection: numbered frames, acknowledgements,
 * resends, the watchdog on a silent opponent, and rejoining a room. The constructor installs side
 * A of a FakeLink in the holder and puts both sides into a match, so a test starts with frame 0
 * still to be sent. Tests then act through Holder or through side B, advance time with Run, and
 * compare what each side recorded. The last two tests leave the link aside and drive
 * IncomingFrames, the receiving half, directly.
 */
using QK_events;
using QK_Social;
using QK_Social.QK_Multiplayer;
using Quorvel.Engine;

namespace Quorvel.Tests.Social;

/// <summary>A real-time match between the holder's connection (A) and a remote player (B), on a stepped clock.</summary>
public sealed class RelayTests : SocialTest
{
    /// <summary>
    /// Twenty steps make a second, fine enough to stop between two resends or just short of the
    /// watchdog's limit.
    /// </summary>
    const float Frame = 0.05f;
    readonly FakeLink link = new();
    readonly List<byte[]> received = new();
    int opponentLost;

    /// <summary>
    /// Wires side A before searching, because the search goes through Holder.currentMultiplayer.
    /// Both sides must ask for a match, and one step is run before the test body begins.
    /// </summary>
    public RelayTests()
    {
        link.A.Holder = Holder;
        Holder.currentMultiplayer = link.A;
        Holder.OnMultiplayerConnected();
        SocialManager.onMultiplayerMsg += OnMessage;
        SocialManager.onPlayerDisconected += OnOpponentLost;
        Holder.SearchGame(null, null);
        link.B.RandomMatch(null, null);
        Host.Step(Frame);
    }

    void OnMessage(byte[] bytes) => received.Add(bytes);
    void OnOpponentLost() => opponentLost++;

    /// <summary>
    /// The two events are static, so handlers left on them would outlive this test and keep its
    /// lists and counter in use during later ones.
    /// </summary>
    public override void Dispose()
    {
        SocialManager.onMultiplayerMsg -= OnMessage;
        SocialManager.onPlayerDisconected -= OnOpponentLost;
        base.Dispose();
    }

    void Run(float seconds) => Host.StepSeconds(seconds, Frame);

    static byte[] Move(byte b) => new byte[] { 1, b, 0 };

    /// <summary>
    /// Frame numbers in the order A sent them, resends included, so a number that appears twice
    /// means the same move went out twice.
    /// </summary>
    int[] FramesSent => link.A.Sent.Select(s => s.Frame).ToArray();

    // Frames and acknowledgement -------------------------------------------------------------------------------

    [Fact]
    public void Moves_made_before_the_first_is_acknowledged_go_out_in_order_one_frame_each()
    {
        Holder.SendMsg(Move(1));
        Holder.SendMsg(Move(2));
        Holder.SendMsg(Move(3));
        // Only one move is in flight at a time. Frame 0 is out and the other two wait, yet
        // PendingMessages is 3 because it still counts the unacknowledged one.
        Assert.Equal(new[] { 0 }, FramesSent);
        Assert.Equal(3, Holder.PendingMessages);

        Run(1f);

        Assert.Equal(new[] { Move(1), Move(2), Move(3) }, link.B.Delivered);
        Assert.Equal(new[] { 0, 1, 2 }, FramesSent);
        Assert.Equal(3, Holder.trama);
        Assert.Equal(0, Holder.PendingMessages);
        Assert.True(Holder.ack);
        Assert.False(Holder.IsInvoking("Resend"));
        // Three more seconds would show a resend timer that was left running after the last
        // acknowledgement.
        Run(3f);
        Assert.Equal(3, link.A.Sent.Count);
    }

    [Fact]
    public void A_lost_acknowledgement_is_made_good_by_the_resend_being_acknowledged_again()
    {
        // The move itself arrives and only B's first answer is lost, so A still stands at frame 0
        // while B has already delivered it.
        link.DropFirst(link.B, PacketKind.Ack, 1);
        Holder.SendMsg(Move(1));
        Run(0.5f);
        Assert.Equal((0, 1), (Holder.trama, link.B.Delivered.Count));

        // Brings the total to 1.2 seconds, just past the one-second resend. B acknowledges the
        // second copy of frame 0 but does not deliver it again.
        Run(0.7f);
        Assert.Equal(1, Holder.trama);
        Assert.Equal(new[] { 0, 0 }, FramesSent);
        Assert.Single(link.B.Delivered);

        Holder.SendMsg(Move(2));
        Run(0.5f);
        Assert.Equal(new[] { Move(1), Move(2) }, link.B.Delivered);
        Assert.Equal(2, Holder.trama);
    }

    [Fact]
    public void A_lost_move_is_resent_every_second_until_it_is_acknowledged()
    {
        // The first copy and two resends, at about 0, 1 and 2 seconds, are lost. The fourth, at
        // about 3 seconds, gets through during the next Run, which ends at 3.5.
        link.DropFirst(link.A, PacketKind.Message, 3);
        Holder.SendMsg(Move(1));
        Run(2.5f);
        Assert.Equal(3, link.A.Sent.Count);
        Assert.Empty(link.B.Delivered);
        Assert.Equal(0, Holder.trama);

        Run(1f);
        Assert.Single(link.B.Delivered);
        Assert.Equal(1, Holder.trama);
        Run(3f);
        Assert.Equal(new[] { 0, 0, 0, 0 }, FramesSent);
    }

    [Fact]
    public void An_acknowledgement_of_another_frame_changes_nothing()
    {
        // With real acknowledgements dropped, the OnACK calls below are the only ones that reach
        // the holder.
        link.Drop = p => p.Kind == PacketKind.Ack;
        Holder.SendMsg(Move(1));
        Holder.OnACK(1);
        Holder.OnACK(-1);
        Assert.Equal((0, false), (Holder.trama, Holder.ack));
        Assert.NotNull(Holder.lastMsg);
        Assert.True(Holder.IsInvoking("Resend"));

        Holder.OnACK(0);
        Assert.Equal((1, true), (Holder.trama, Holder.ack));
        // Frame 1 is now the current number, but nothing has been sent under it, so this
        // acknowledgement must not advance trama to 2.
        Holder.OnACK(1);
        Assert.Equal(1, Holder.trama);
    }

    [Fact]
    public void While_the_connection_is_down_the_move_waits_and_goes_out_once_it_is_back()
    {
        link.A.Connected = false;
        Holder.SendMsg(Move(1));
        Run(3f);
        // A single entry after three seconds shows that the resend timer hands over no further
        // copies while the connection is down, although it stays scheduled.
        Assert.Single(link.A.Sent);
        Assert.True(Holder.IsInvoking("Resend"));

        link.A.Connected = true;
        Run(1.2f);
        Assert.Single(link.B.Delivered);
        Assert.Equal(1, Holder.trama);
    }

    [Fact]
    public void A_new_match_forgets_the_moves_of_the_last_one()
    {
        // Leaves move 1 unacknowledged and move 2 queued behind it, so the new search has both
        // kinds of leftover to clear.
        link.Drop = p => p.Kind == PacketKind.Message;
        Holder.SendMsg(Move(1));
        Holder.SendMsg(Move(2));
        Run(1.5f);

        Holder.SearchGame(null, null);
        link.B.RandomMatch(null, null);
        Assert.Equal((0, 0), (Holder.trama, Holder.PendingMessages));
        Assert.False(Holder.IsInvoking("Resend"));

        link.Drop = null;
        // Move 3 must go out as frame 0 of the new match. Had the old queue survived, moves 1 and
        // 2 would arrive before it.
        Holder.SendMsg(Move(3));
        Run(3f);
        Assert.Equal(new[] { Move(3) }, link.B.Delivered);
        Assert.Equal(1, Holder.trama);

        Holder.FriendMatch("A0A0:B0B0#1", null, null);
        Assert.Equal(0, Holder.trama);
        Assert.Contains("FriendMatch A0A0:B0B0#1", link.A.Calls);
    }

    [Fact]
    public void Received_moves_reach_the_game_once_and_every_copy_is_acknowledged()
    {
        // The second copy of frame 0 stands for a resend after a lost acknowledgement. It is
        // answered again so that the sender can move on, but the game sees the move once.
        link.B.SendMessage(Move(5), 0);
        link.B.SendMessage(Move(5), 0);
        link.B.SendMessage(Move(6), 1);
        Run(0.3f);

        Assert.Equal(new[] { Move(5), Move(6) }, received);
        Assert.Equal(new[] { 0, 0, 1 }, link.B.AcksReceived);
    }

    // Heartbeat and watchdog ---------------------------------------------------------------------------------

    void Heartbeats(int count, float every)
    {
        for (int i = 0; i < count; i++)
        {
            link.B.SendCheckDisconnection();
            Run(every);
        }
    }

    [Fact]
    public void Heartbeats_keep_the_watchdog_quiet_and_two_seconds_of_silence_lose_the_opponent_once()
    {
        // Beats 1.5 seconds apart stay under the two-second limit. The last one is already 1.5
        // seconds old when the loop ends, so one more second makes 2.5 and sets off the watchdog.
        Heartbeats(5, 1.5f);
        Assert.False(Log.Contains("Hay Timeout"));
        Assert.Equal(0, opponentLost);

        Run(1f);
        Assert.True(Log.Contains("Hay Timeout", LogLevel.Error));
        Assert.Equal(1, opponentLost);
        Run(5f);
        Assert.Equal(1, opponentLost);
    }

    [Fact]
    public void After_the_opponent_ends_the_match_silence_is_logged_but_not_reported_until_the_next_match()
    {
        Heartbeats(2, 1f);
        // The end of the match cancels the report, not the watchdog: the timeout is still logged,
        // but onPlayerDisconected is not raised.
        link.B.SendEndGame();
        Run(3f);
        Assert.True(Log.Contains("Timeout Cancel"));
        Assert.True(Log.Contains("Hay Timeout", LogLevel.Error));
        Assert.Equal(0, opponentLost);

        // A new search lifts the cancellation, so one beat followed by 2.5 seconds of silence
        // counts as a loss again.
        Holder.SearchGame(null, null);
        Heartbeats(1, 2.5f);
        Assert.Equal(1, opponentLost);
    }

    [Fact]
    public void A_match_marked_disconnected_hears_the_opponent_come_back_and_reports_no_second_loss()
    {
        var back = Listen<PlayerReconnected>();
        // With the match already marked, the beat raises PlayerReconnected, and the silence after
        // it is not reported as another loss.
        Global.isDisconection = true;
        Heartbeats(1, 3f);
        Assert.Equal(0, opponentLost);
        Assert.Equal(1, back.Count);
    }

    [Fact]
    public void The_connection_s_own_opponent_lost_report_reaches_the_game()
    {
        link.A.LoseOpponent();
        Assert.Equal(1, opponentLost);
    }

    // Reconnection -------------------------------------------------------------------------------------------

    [Fact]
    public void After_a_connection_loss_the_room_is_rejoined_every_second_until_connected()
    {
        link.A.Connected = false;
        // Two failures and then a success give the three calls counted below. The rest of the five
        // seconds shows that attempts stop once connected.
        link.A.FailedReconnects = 2;
        Holder.ReconnectTry();
        Holder.ReconnectTry();
        Run(5f);
        Assert.Equal(3, link.A.Calls.Count(c => c == "ReconnectToRoom"));
        Assert.True(link.A.Connected);
        Assert.False(Holder.IsInvoking("ReconnectTry"));
    }

    [Fact]
    public void ReconnectTry_while_connected_does_nothing()
    {
        Holder.ReconnectTry();
        Assert.DoesNotContain("ReconnectToRoom", link.A.Calls);
        Assert.False(Holder.IsInvoking("ReconnectTry"));
    }

    [Fact]
    public void The_match_events_are_sent_through_the_installed_connection()
    {
        Holder.SendHandShake();
        Holder.SendEndGame();
        Holder.SendCheckDisconnection();
        Holder.SendOpponentInfo();
        Run(0.2f);
        Assert.Equal(new[] { PacketKind.HandShake, PacketKind.EndGame, PacketKind.CheckDisconnection }, link.B.ControlReceived);
        Assert.Contains("SendOpponentData", link.A.Calls);
    }

    /// <summary>
    /// A frame equal to lastTrama + 1 is delivered and acknowledged, one at or below lastTrama is
    /// only acknowledged, and one further ahead is refused without an answer. In the last row 3 is
    /// refused, 0 is delivered, and -1 is acknowledged as a repeat.
    /// </summary>
    [Theory]
    // frames arriving, frames delivered, frames acknowledged
    [InlineData("0,0,1,0", "0,1", "0,0,1,0")]
    [InlineData("0,1,2147483647,2,3,4", "0,1,2,3,4", "0,1,2,3,4")]
    [InlineData("0,1,5,2", "0,1,2", "0,1,2")]
    [InlineData("3,0,-1", "0", "0,-1")]
    public void A_frame_is_taken_only_as_the_next_one_and_repeats_are_acknowledged_again(string arriving, string delivered, string acknowledged)
    {
        static int[] Numbers(string text) => text.Split(',').Select(int.Parse).ToArray();
        var frames = new IncomingFrames();
        var acks = new List<int>();
        var got = new List<int>();
        // The frame number is also written into the payload, so m[1] tells which frame was
        // delivered.
        foreach (var frame in Numbers(arriving)) frames.Receive(frame, Move((byte)frame), acks.Add, m => got.Add(m[1]));

        Assert.Equal(Numbers(delivered), got);
        Assert.Equal(Numbers(acknowledged), acks);
        Assert.Equal(Numbers(delivered)[^1], frames.lastTrama);
        // The refused frames are those above the final lastTrama. In the second row that is
        // 2147483647 against 4, so one log entry is expected; in the first row nothing exceeds 1,
        // so none is.
        Assert.Equal(Numbers(arriving).Count(f => f > frames.lastTrama), Log.Entries.Count(e => e.Message.Contains("is refused: the next expected frame is")));
    }

    [Fact]
    public void The_receiving_frames_start_again_in_each_room()
    {
        var frames = new IncomingFrames();
        var delivered = new List<byte[]>();
        foreach (var frame in new[] { 0, 1, 2 }) frames.Receive(frame, Move((byte)frame), _ => { }, delivered.Add);
        Assert.Equal(2, frames.lastTrama);
        // Without the reset, frame 0 would lie below lastTrama 2 and be taken for a repeat:
        // acknowledged but not delivered.
        frames.Reset();
        Assert.True(frames.Receive(0, Move(9), _ => { }, delivered.Add));
        Assert.Equal(Move(9), delivered[^1]);
    }
}
