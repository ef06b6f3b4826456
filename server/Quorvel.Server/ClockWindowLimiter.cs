using System.Threading.RateLimiting;

namespace Quorvel.Server;

/// <summary>
/// A fixed-window limiter on the server's clock (so a test clock steps it): at most <c>permits</c> per window,
/// no queueing; a refused request is answered at once.
/// </summary>
public sealed class ClockWindowLimiter(TimeProvider clock, int permits, TimeSpan window) : RateLimiter
{
    readonly Lock gate = new();
    long windowIndex = long.MinValue;
    int used;
    DateTimeOffset lastUse = clock.GetUtcNow();

    public override TimeSpan? IdleDuration
    {
        get { lock (gate) return clock.GetUtcNow() - lastUse; }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate) return new RateLimiterStatistics { CurrentAvailablePermits = Math.Max(0, permits - used) };
    }

    /// <summary>Takes one permit when the current window has one left.</summary>
    public bool TryTake() => AttemptAcquireCore(1).IsAcquired;

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            lastUse = now;
            long index = now.UtcTicks / window.Ticks;
            if (index != windowIndex)
            {
                windowIndex = index;
                used = 0;
            }
            if (used + permitCount > permits) return Lease.Refused;
            used += permitCount;
            return Lease.Granted;
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    sealed class Lease(bool acquired) : RateLimitLease
    {
        public static readonly Lease Granted = new(true), Refused = new(false);
        public override bool IsAcquired => acquired;
        public override IEnumerable<string> MetadataNames => [];
        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
