namespace Quorvel.Menus.UI.Loading;

/// <summary>The versus screen the match loader's sync point waits on (each menu family has its own).</summary>
public interface IVersusScreen
{
    /// <summary>The player's side is ready: its hand-shake mark shows; offline the opponent is ready too.</summary>
    void HandshakeReady();

    /// <summary>The opponent's hand-shake has been seen (offline: at once).</summary>
    bool isOponentReady();
}

public enum SyncState
{
    Waiting,
    /// <summary>The two sides meet: the loader goes on.</summary>
    Passed,
    /// <summary>The opponent's hand-shake never came.</summary>
    TimedOut,
}

/// <summary>
/// Where the two devices of an online match meet before either starts its game scene. It passes once the
/// opponent's hand-shake has been seen and at least one measured one-way latency has gone by since it began
/// (offline, with no latency and the opponent ready, at once); without the hand-shake it times out.
/// Stepped by the loader once per frame with the frame's time and whether the opponent is ready.
/// </summary>
public sealed class SyncPoint
{
    public const float DefaultTimeout = 10f;

    enum Phase { Countdown, Decide, Wait, WaitReady, Done }

    readonly float ping;
    readonly float timeout;
    float timer, elapsed;
    Phase phase;
    SyncState state = SyncState.Waiting;

    /// <param name="ping">Seconds: the connection's one-way latency (0 without a real-time connection).</param>
    /// <param name="timeout">Seconds to wait for the opponent's hand-shake.</param>
    public SyncPoint(float ping, float timeout = DefaultTimeout)
    {
        this.ping = float.IsFinite(ping) && ping > 0 ? ping : 0;
        this.timeout = timeout;
        timer = 2 * this.ping;
        phase = timer > 0 ? Phase.Countdown : Phase.Decide;
    }

    /// <summary>Seconds since the sync point began.</summary>
    public float Elapsed => elapsed;

    public SyncState State => state;

    /// <summary>Advances by <paramref name="dt"/> seconds and answers where the sync point stands.</summary>
    public SyncState Step(float dt, bool opponentReady)
    {
        if (phase == Phase.Done) return state;
        if (dt > 0) elapsed += dt;
        switch (phase)
        {
            case Phase.Countdown:
                timer -= dt;
                if (opponentReady)
                {
                    timer = MathF.Max(0, timer - ping);
                    phase = Phase.Wait;
                }
                else if (timer <= 0) phase = Phase.Decide;
                break;
            case Phase.Wait:
                timer -= dt;
                break;
        }
        if (phase == Phase.Decide) phase = opponentReady ? Phase.Wait : Phase.WaitReady;
        if (phase == Phase.Wait && timer <= 0) return Finish(SyncState.Passed);
        if (phase == Phase.WaitReady && opponentReady) return Finish(SyncState.Passed);
        if (phase != Phase.Wait && !opponentReady && elapsed >= timeout) return Finish(SyncState.TimedOut);
        return state;
    }

    SyncState Finish(SyncState s)
    {
        phase = Phase.Done;
        state = s;
        return s;
    }
}
