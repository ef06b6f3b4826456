namespace QK_Social.QK_Multiplayer;

/// <summary>
/// The receiving side of a room's game messages. Every frame that arrives is acknowledged, a repeated one
/// too (its first acknowledgement may have been lost, and the sender resends until one arrives); only a
/// frame above the last accepted one is handed on.
/// </summary>
public sealed class IncomingFrames
{
    /// <summary>The highest frame number accepted in this room; -1 before any.</summary>
    public int lastTrama { get; private set; } = -1;

    /// <summary>Starts again for a new room.</summary>
    public void Reset() => lastTrama = -1;

    /// <summary>
    /// Takes the frame number of an arriving message. True when the message is new and must be delivered;
    /// false for one already accepted. Acknowledge the frame in both cases.
    /// </summary>
    public bool Accept(int frame)
    {
        if (frame <= lastTrama) return false;
        lastTrama = frame;
        return true;
    }
}
