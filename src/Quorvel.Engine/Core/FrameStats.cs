using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Engine;

/// <summary>Frame times of a run, for its average, 95th percentile and worst.</summary>
public sealed class FrameStats
{
    float[] times = new float[4096];
    readonly Stopwatch clock = new();
    long last = -1;

    public int Count { get; private set; }

    /// <summary>Marks the end of a frame: its time is the time since the previous mark.</summary>
    public void Mark()
    {
        if (!clock.IsRunning) clock.Start();
        long now = clock.ElapsedTicks;
        if (last >= 0) Add((float)((now - last) * 1000.0 / Stopwatch.Frequency));
        last = now;
    }

    /// <summary>Adds one frame's time in milliseconds.</summary>
    public void Add(float milliseconds)
    {
        if (Count == times.Length) Array.Resize(ref times, times.Length * 2);
        times[Count++] = milliseconds;
    }

    public (double average, double p95, double worst) Summary()
    {
        if (Count == 0) return (0, 0, 0);
        var sorted = times.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var t in sorted) sum += t;
        int i95 = Math.Clamp((int)Math.Ceiling(Count * 0.95) - 1, 0, Count - 1);
        return (sum / Count, sorted[i95], sorted[^1]);
    }

    public override string ToString()
    {
        var (average, p95, worst) = Summary();
        return string.Format(CultureInfo.InvariantCulture, "{0} frames: average {1:0.00} ms, 95th percentile {2:0.00} ms, worst {3:0.00} ms",
            Count, average, p95, worst);
    }
}
