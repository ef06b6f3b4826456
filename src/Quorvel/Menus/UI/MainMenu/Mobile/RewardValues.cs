using QK_Social;
using Quorvel.Engine;
using Quorvel.Framework;
using Piece = Quorvel.Framework.DTOGameProgress.RemoteConfig.Roulette.RoulettePieceData;
using Reward = Quorvel.Framework.DTOGameProgress.RemoteConfig.Reward;

namespace Quorvel.Menus.UI.MainMenu.Mobile;

/// <summary>
/// What the daily chest and the fortune wheel give: the remote configuration's values, or with
/// <see cref="TestValues"/> (the <c>--dev-rewards</c> option) a fixed set for trying them out, kept out of the
/// saved state. Both stay hidden while their values are the built-in defaults (a chest of no coins and no gems,
/// a wheel with no pieces).
/// </summary>
public static class RewardValues
{
    /// <summary>Shows the chest and the wheel with <see cref="TestDaily"/>, <see cref="TestWheel"/> and <see cref="TestSpecialWheel"/>.</summary>
    public static bool TestValues { get; set; }

    public static readonly Reward TestDaily = new() { Soft = 100, Hard = 5 };

    public static readonly IReadOnlyList<Piece> TestWheel =
        [P("50", "Soft"), P("100", "Soft"), P("200", "Soft"), P("400", "Soft"), P("5", "Hard"), P("10", "Hard")];

    public static readonly IReadOnlyList<Piece> TestSpecialWheel =
        [P("500", "Soft"), P("25", "Hard"), P("1000", "Soft"), P("1", "Skin"), P("2000", "Soft"), P("50", "Hard")];

    static Piece P(string value, string type) => new() { value = value, type = type };

    static DTOGameProgress Progress => GameGlobal.Instance.gameProgress.myProgress;

    static DTOGameProgress.SyncSaveData Sync => Progress.syncData;

    /// <summary>The chest's coins and gems.</summary>
    public static Reward Daily => TestValues ? TestDaily : Progress.remote?.ECO_DailyReward ?? new Reward();

    /// <summary>The pieces of the normal or the special wheel.</summary>
    public static IReadOnlyList<Piece> Wheel(bool special)
    {
        if (TestValues) return special ? TestSpecialWheel : TestWheel;
        var remote = Progress.remote;
        return (special ? remote?.ECO_RouletteSpecial : remote?.ECO_Roulette)?.piecesData ?? (IReadOnlyList<Piece>)[];
    }

    /// <summary>The eighth play day of the cycle shows the special wheel.</summary>
    public static bool IsSpecialDay => Sync.currentPlayDay == 7;

    /// <summary>The chest gives something.</summary>
    public static bool ChestShown => Daily is { } d && (d.Soft != 0 || d.Hard != 0);

    /// <summary>Today's wheel has pieces.</summary>
    public static bool WheelShown => Wheel(IsSpecialDay).Count > 0;

    /// <summary>
    /// Applies the day roll-overs to the player's progress on the wall clock's local date (the menu's rewards
    /// do so when they are set up). Unreadable times are logged and leave the progress as it was.
    /// </summary>
    public static void RollDays()
    {
        try
        {
            Sync.RollDays(Clock.Now);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Error("The daily reward times could not be read; the day counters are kept", ex);
        }
    }

    /// <summary>Saves the progress on the device and hands it to the store service; failures are logged and the grant stands.</summary>
    public static void SaveProgress()
    {
        try
        {
            GameGlobal.Instance.gameProgress.SetData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("The progress could not be saved", ex);
        }
        try
        {
            SocialManager.Instance.currentStore?.SetUserSyncedData(true);
        }
        catch (Exception ex)
        {
            Log.Error("The progress could not be uploaded", ex);
        }
    }
}
