using Quorvel.Online.Contracts;

namespace Quorvel.Server;

/// <summary>A refused call: the numeric code (<see cref="ErrorCodes"/>) and a readable text for the caller.</summary>
public sealed class GameError(int code, string message) : Exception(message)
{
    public int Code { get; } = code;

    public static GameError Invalid(string message) => new(ErrorCodes.InvalidRequest, message);
    public static GameError Forbidden(string message) => new(ErrorCodes.Forbidden, message);
}
