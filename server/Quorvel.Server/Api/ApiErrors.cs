/*
 * Turns a numeric error code into an HTTP answer. WriteAsync takes the status from StatusOf and
 * sends the code, its name and the message as JSON, so clients can tell apart errors that share a
 * status.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Api;

/// <summary>Failure answers: an <see cref="ApiError"/> body with the HTTP status its code calls for.</summary>
public static class ApiErrors
{
    /// <summary>
    /// Codes not listed fall to 400, so a new code that is not the caller's mistake needs its own
    /// line here.
    /// </summary>
    public static int StatusOf(int code) => code switch
    {
        ErrorCodes.NotAuthenticated or ErrorCodes.TokenExpired => StatusCodes.Status401Unauthorized,
        ErrorCodes.Forbidden or ErrorCodes.AccountDeleted => StatusCodes.Status403Forbidden,
        ErrorCodes.PlayerNotFound or ErrorCodes.AccountNotFound or ErrorCodes.GroupNotFound or ErrorCodes.SharedGroupNotFound
            or ErrorCodes.FriendNotFound or ErrorCodes.NotFound or ErrorCodes.InvitationNotFound => StatusCodes.Status404NotFound,
        ErrorCodes.NameNotAvailable or ErrorCodes.EmailAddressNotAvailable or ErrorCodes.AccountAlreadyLinked
            or ErrorCodes.UsersAlreadyFriends or ErrorCodes.GroupNameNotAvailable or ErrorCodes.SharedGroupIdNotAvailable
            or ErrorCodes.AlreadyMember or ErrorCodes.DataVersionMismatch => StatusCodes.Status409Conflict,
        ErrorCodes.BodyTooLarge => StatusCodes.Status413PayloadTooLarge,
        ErrorCodes.RateLimited => StatusCodes.Status429TooManyRequests,
        ErrorCodes.ServiceUnavailable => StatusCodes.Status503ServiceUnavailable,
        ErrorCodes.InternalError => StatusCodes.Status500InternalServerError,
        _ => StatusCodes.Status400BadRequest,
    };

    public static async Task WriteAsync(HttpContext context, int code, string message)
    {
        // Once the answer has started, its status and headers can no longer change, so nothing is
        // written.
        if (context.Response.HasStarted) return;
        // Clear drops headers and body set so far and also resets the status, so it must come
        // before the lines below.
        context.Response.Clear();
        context.Response.StatusCode = StatusOf(code);
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, new ApiError(code, ErrorCodes.NameOf(code), message), ContractJson.Options);
    }
}
