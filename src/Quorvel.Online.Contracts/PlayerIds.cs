namespace Quorvel.Online.Contracts;

/// <summary>The form of server-made ids: 16 upper-case hex digits; player ids start with 1–F.</summary>
public static class PlayerIds
{
    /// <summary>Id length in hex digits.</summary>
    public const int Length = 16;

    /// <summary>True for a well-formed player id (16 upper-case hex digits, first digit not 0).</summary>
    public static bool IsPlayerId(string? text) => IsHexId(text) && text![0] != '0';

    /// <summary>True for 16 upper-case hex digits (entity, group and player ids).</summary>
    public static bool IsHexId(string? text)
    {
        if (text is null || text.Length != Length) return false;
        foreach (char c in text)
            if (!(c is >= '0' and <= '9' or >= 'A' and <= 'F')) return false;
        return true;
    }
}
