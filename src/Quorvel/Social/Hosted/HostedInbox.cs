using System.Collections.Concurrent;
using Quorvel.Engine;

namespace QK_Social.Hosted;

/// <summary>
/// Where the answers of the backend and the hubs wait for the game's frame. The network completes on pool
/// threads and only posts here; the hosted services drain it in their per-frame <c>Tick</c>, so every callback
/// runs on the main thread, in order of arrival, and the main thread never waits on the network.
/// </summary>
public sealed class HostedInbox
{
    readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Answers waiting.</summary>
    public int Count => queue.Count;

    /// <summary>
    /// Runs the answers that had arrived when the drain began (later ones wait for the next frame, so a burst
    /// never stretches one frame); a callback that throws is logged and the rest still run.
    /// </summary>
    public void Drain()
    {
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error("A hosted service callback failed", ex);
            }
        }
    }
}
