namespace Quorvel.Online.Contracts;

/// <summary>The sizes and rates the server enforces; clients can check before sending.</summary>
public static class Limits
{
    /// <summary>Largest HTTP request body.</summary>
    public const int MaxBodyBytes = 64 * 1024;
    /// <summary>Largest single data value (user data, read-only data, shared group data), UTF-8 bytes.</summary>
    public const int MaxDataValueBytes = 32 * 1024;
    /// <summary>Most keys in one data update, and most keys kept per record set.</summary>
    public const int MaxDataKeys = 64;
    /// <summary>Longest data key; keys are letters, digits, '_', '-' and '.'.</summary>
    public const int MaxDataKeyLength = 64;
    /// <summary>Display names: 3 to 25 characters, no control characters, unique ignoring case.</summary>
    public const int MinDisplayNameLength = 3;
    /// <inheritdoc cref="MinDisplayNameLength"/>
    public const int MaxDisplayNameLength = 25;
    /// <summary>Longest custom id, group name, shared group id, room name, avatar address.</summary>
    public const int MaxIdTextLength = 100;
    /// <summary>Longest e-mail address.</summary>
    public const int MaxEmailLength = 254;
    /// <summary>Password length bounds for the e-mail login.</summary>
    public const int MinPasswordLength = 6;
    /// <inheritdoc cref="MinPasswordLength"/>
    public const int MaxPasswordLength = 100;
    /// <summary>Largest leaderboard page.</summary>
    public const int MaxLeaderboardEntries = 100;
    /// <summary>Default leaderboard page.</summary>
    public const int DefaultLeaderboardEntries = 10;
    /// <summary>Largest encoded room event payload (<see cref="RoomEventData"/>).</summary>
    public const int MaxEventPayloadBytes = 16 * 1024;
    /// <summary>Longest private chat text, in characters.</summary>
    public const int MaxChatTextLength = 8 * 1024;
    /// <summary>HTTP requests allowed per second on one session.</summary>
    public const int RequestsPerSecond = 30;
    /// <summary>Seconds a room slot left by a disconnection is kept for a rejoin.</summary>
    public const int RejoinKeepSeconds = 60;
    /// <summary>Players per room.</summary>
    public const int MaxPlayersPerRoom = 2;
}
