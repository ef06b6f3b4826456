namespace Quorvel.Online.Contracts;

/// <summary>The statistics the server keeps.</summary>
public static class Statistics
{
    /// <summary>The all-time rating; one version (0).</summary>
    public const string Ranking = "Ranking";
    /// <summary>
    /// The weekly score: it restarts every Monday 00:00 UTC with a new version number (whole weeks since
    /// Monday 1970-01-05); older versions stay readable.
    /// </summary>
    public const string WeeklyRanking = "WeeklyRanking";

    /// <summary>The names above.</summary>
    public static readonly IReadOnlyList<string> All = [Ranking, WeeklyRanking];
}

/// <summary>One statistic value of the caller (written to the statistic's current version).</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);

/// <summary>Update the caller's own statistics.</summary>
public sealed record UpdateStatisticsRequest(IReadOnlyList<StatisticUpdate> Statistics);

/// <summary>One leaderboard entry.</summary>
/// <param name="Position">Zero-based position (rank minus 1); values descending, ties by earlier update.</param>
/// <param name="Value">The statistic's value; 0 for a player without one (placed after every ranked player).</param>
public sealed record LeaderboardEntry(
    string PlayerId,
    string DisplayName,
    string AvatarUrl,
    DateTimeOffset? LastLogin,
    int Position,
    int Value);

/// <summary>A leaderboard page at one version of the statistic.</summary>
public sealed record LeaderboardResponse(string StatisticName, int Version, IReadOnlyList<LeaderboardEntry> Entries);
