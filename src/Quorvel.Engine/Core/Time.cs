namespace Quorvel.Engine;

/// <summary>Frame time, advanced by the engine loop once per frame.</summary>
public static class Time
{
    public const float FixedStep = 1f / 50f;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;

    static float scale = 1f;
    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>While fixed steps run, deltaTime reads as the fixed step.</summary>
    internal static bool inFixedStep;

    internal static void Reset()
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = fixedTime = 0;
        frameCount = 0;
        scale = 1f;
        inFixedStep = false;
    }
}

/// <summary>Wall-clock time. Tests replace the source to cross day boundaries.</summary>
public static class Clock
{
    static Func<DateTime> source = () => DateTime.Now;

    public static DateTime Now => source();
    public static DateTime UtcNow => source().ToUniversalTime();
    public static DateTime Today => source().Date;

    public static void Set(Func<DateTime> now) => source = now ?? throw new ArgumentNullException(nameof(now));
    public static void Reset() => source = () => DateTime.Now;
}
