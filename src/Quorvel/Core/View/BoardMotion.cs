using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.Tweening;

namespace Quorvel.Core;

/// <summary>
/// The board's motion in one place: the timings of glides and lifts, and the position tween that plays them
/// (the tween engine's default ease).
/// </summary>
public static class BoardMotion
{
    /// <summary>Length of a glide or a lift.</summary>
    public const float TweenSeconds = 0.25f;

    /// <summary>Gap between the starts of two marbles of one move.</summary>
    public const float StaggerSeconds = 0.1f;

    /// <summary>How far a lifted marble stands above its rest position.</summary>
    public const float LiftHeight = 0.125f;

    /// <summary>How high a pushed-off marble rises as it leaves the board, in cell spacings: clear of the marbles it passes over.</summary>
    public const float FlyOutRise = 1.25f;

    /// <summary>Stops the transform's running tweens and glides it to <paramref name="to"/>.</summary>
    public static void Glide(Transform transform, Vector3 to)
    {
        Stop(transform);
        transform.TweenPosition(to, TweenSeconds);
    }

    /// <summary>Stops every tween of the transform where it stands.</summary>
    public static void Stop(Transform transform) => Tweens.Kill(transform);

    /// <summary>Waits until the game clock reaches <paramref name="time"/> (a hair early counts, for rounding).</summary>
    public static YieldInstruction Until(float time) => new WaitUntil(() => Time.time >= time - 1e-4f);
}

/// <summary>The player's settings and equipped themes as the board reads them.</summary>
internal static class BoardSettings
{
    /// <summary>The saved 3D view setting (the 3D view when nothing is saved).</summary>
    public static bool Is3D => GameGlobal().gameProgress.myProgress?.data?.is3D ?? true;

    public static int BoardTheme => Sync?.boardTheme ?? 0;
    public static int MarbleTheme => Sync?.marbleTheme ?? 0;
    public static int TableTheme => Sync?.tableTheme ?? 0;

    static Framework.DTOGameProgress.SyncSaveData? Sync => GameGlobal().gameProgress.myProgress?.syncData;

    static Framework.GameGlobal GameGlobal() => Framework.GameGlobal.Instance;
}
