/*
 * Turns raw caller input into checked values. Apart from ChatText, each method hands its argument
 * back unchanged or throws a GameError, so a caller can use the result inline. DisplayName and
 * Email call Text first and then add their own rules; that call also rules out null, which is why
 * they may write value! afterwards. ChatText returns a bool instead, which leaves the error code
 * to its caller.
 */
using System.Text;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Api;

/// <summary>Input checks; each refusal is a <see cref="GameError"/> with <see cref="ErrorCodes.InvalidRequest"/> unless stated.</summary>
public static class Validate
{
    /// <summary>A name or id text: length in bounds, no control characters, no lone surrogates.</summary>
    public static string Text(string? value, string field, int min, int max)
    {
        if (value is null) throw GameError.Invalid($"{field} is missing.");
        // Length counts UTF-16 units, so a character stored as a surrogate pair uses up two of
        // max.
        if (value.Length < min || value.Length > max)
            throw GameError.Invalid($"{field} must be {min} to {max} characters long.");
        for (int i = 0; i < value.Length; i++)
        {
            char ch = value[i];
            // U+2028 and U+2029 break lines but are not control characters to char.IsControl, so
            // they are named here.
            if (char.IsControl(ch) || ch is '\u2028' or '\u2029')
                throw GameError.Invalid($"{field} holds a control character.");
            if (char.IsSurrogate(ch))
            {
                if (!char.IsHighSurrogate(ch) || i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]))
                    throw GameError.Invalid($"{field} is not valid text.");
                // Steps over the low half just checked; otherwise the next pass would meet it
                // alone and refuse a valid pair.
                i++;
            }
        }
        return value;
    }

    /// <summary>A display name: 3–25 characters, trimmed of nothing (spaces at the ends refused).</summary>
    public static string DisplayName(string? value)
    {
        Text(value, "displayName", Limits.MinDisplayNameLength, Limits.MaxDisplayNameLength);
        // Trim strips all Unicode white space, so a tab-like or no-break space at either end is
        // refused too.
        if (value!.Trim().Length != value.Length) throw GameError.Invalid("displayName must not start or end with a space.");
        return value;
    }

    public static string PlayerId(string? value, string field = "playerId") =>
        PlayerIds.IsPlayerId(value) ? value! : throw GameError.Invalid($"{field} is not a player id.");

    public static string HexId(string? value, string field) =>
        PlayerIds.IsHexId(value) ? value! : throw GameError.Invalid($"{field} is not an id.");

    /// <summary>A data update: key count, key form, value size.</summary>
    public static IReadOnlyDictionary<string, string?> Data(IReadOnlyDictionary<string, string?>? data)
    {
        if (data is null) throw GameError.Invalid("data is missing.");
        if (data.Count == 0) throw GameError.Invalid("data holds no key.");
        if (data.Count > Limits.MaxDataKeys) throw new GameError(ErrorCodes.ValueTooLarge, $"At most {Limits.MaxDataKeys} keys per update.");
        foreach (var (key, value) in data)
        {
            if (key.Length is 0 or > Limits.MaxDataKeyLength || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                throw GameError.Invalid("A data key must be 1 to 64 letters, digits, '_', '-' or '.'.");
            // A null value skips the size check and is accepted. Size is counted in UTF-8 bytes,
            // so "é" counts as two.
            if (value is not null && Encoding.UTF8.GetByteCount(value) > Limits.MaxDataValueBytes)
                throw new GameError(ErrorCodes.ValueTooLarge, $"The value of '{key}' is larger than {Limits.MaxDataValueBytes} bytes.");
        }
        return data;
    }

    public static string Email(string? value)
    {
        Text(value, "email", 3, Limits.MaxEmailLength);
        int at = value!.IndexOf('@');
        // at <= 0 covers both a missing '@' (-1) and a leading one. "a@b" passes: its only '@' is
        // at 1, and the last index is 2.
        if (at <= 0 || at != value.LastIndexOf('@') || at == value.Length - 1 || value.Contains(' '))
            throw GameError.Invalid("email is not an e-mail address.");
        return value;
    }

    public static string Password(string? value)
    {
        // Only the length is checked, so spaces and control characters are accepted.
        if (value is null || value.Length < Limits.MinPasswordLength || value.Length > Limits.MaxPasswordLength)
            throw GameError.Invalid($"password must be {Limits.MinPasswordLength} to {Limits.MaxPasswordLength} characters long.");
        return value;
    }

    /// <summary>A private chat text: 1 to <see cref="Limits.MaxChatTextLength"/> characters; tabs and line breaks allowed, other control characters not.</summary>
    public static bool ChatText(string? value) =>
        value is { Length: > 0 and <= Limits.MaxChatTextLength } && !value.Any(c => char.IsControl(c) && c is not '\t' and not '\n' and not '\r');
}
