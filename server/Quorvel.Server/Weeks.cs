namespace Quorvel.Server;

/// <summary>Versions of the weekly statistic: whole weeks since Monday 1970-01-05 00:00 UTC.</summary>
public static class Weeks
{
    static readonly DateTimeOffset Origin = new(1970, 1, 5, 0, 0, 0, TimeSpan.Zero);

    public static int VersionAt(DateTimeOffset now) => (int)Math.Floor((now - Origin).TotalDays / 7);

    /// <summary>The Monday 00:00 UTC that starts a version.</summary>
    public static DateTimeOffset StartOf(int version) => Origin.AddDays(7.0 * version);
}
