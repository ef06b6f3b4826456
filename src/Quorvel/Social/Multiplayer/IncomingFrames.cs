using Quorvel.Engine;

namespace QK_Social.QK_Multiplayer;

/// <summary>
/// The receiving side of a room's game messages. The sender has one frame in flight at a time, numbered from 0,
/// so only the frame after the last accepted one is new: it is remembered, acknowledged and handed on. A frame
/// already accepted is acknowledged again (its first acknowledgement may have been lost, and the sender resends
/// until one arrives). A frame beyond the next expected one is refused: neither remembered nor acknowledged.
/// </summary>
public sealed class IncomingFrames
{
    /// <summary>The highest frame number accepted in this room; -1 before any.</summary>
    public int lastTrama { get; private set; } = -1;

    /// <summary>Starts again for a new room.</summary>
    public void Reset() => lastTrama = -1;

    /// <summary>
    /// Takes an arriving game message: remembers the next frame number, acknowledges the frame when it is the
    /// next or an earlier one through <paramref name="acknowledge"/>, then hands a new message to
    /// <paramref name="deliver"/>. True when the message was new.
    /// </summary>
    public bool Receive(int frame, byte[] message, Action<int> acknowledge, Action<byte[]>? deliver)
    {
        long next = (long)lastTrama + 1;
        if (frame > next)
        {
            Log.Warning($"A game message with frame {frame} is refused: the next expected frame is {next}");
            return false;
        }
        bool isNew = frame == next;
        if (isNew) lastTrama = frame;
        acknowledge(frame);
        if (isNew) deliver?.Invoke(message);
        return isNew;
    }
}
