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
    /// Takes an arriving game message: remembers a new frame number, acknowledges the frame (new or not)
    /// through <paramref name="acknowledge"/>, then hands a new message to <paramref name="deliver"/>.
    /// True when the message was new.
    /// </summary>
    public bool Receive(int frame, byte[] message, Action<int> acknowledge, Action<byte[]>? deliver)
    {
        bool isNew = frame > lastTrama;
        if (isNew) lastTrama = frame;
        acknowledge(frame);
        if (isNew) deliver?.Invoke(message);
        return isNew;
    }
}
