namespace Quorvel.Server.Tests.Infrastructure;

/// <summary>A clock that moves only when a test moves it. Timers are not driven by it.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>A Wednesday, 10:00 UTC.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

    readonly Lock gate = new();
    DateTimeOffset now = start;

    public TestClock() : this(DefaultStart) { }

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    public void Advance(TimeSpan by)
    {
        lock (gate) now += by;
    }

    public void Set(DateTimeOffset to)
    {
        lock (gate) now = to;
    }
}
