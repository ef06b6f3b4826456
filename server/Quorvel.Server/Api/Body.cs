/*
 * Deserialises the request body with the contract's JSON options and turns the expected failures
 * into GameError; other exceptions, such as a cancelled request, pass through.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Api;

/// <summary>Reads a JSON request body within the body limit; malformed or mistyped JSON is a 400, never a fault.</summary>
public static class Body
{
    public static async Task<T> ReadAsync<T>(HttpContext context) where T : class
    {
        try
        {
            // The JSON literal null parses without error but gives no object, so it is refused
            // here and handlers never receive null.
            return await JsonSerializer.DeserializeAsync<T>(context.Request.Body, ContractJson.Options, context.RequestAborted)
                ?? throw GameError.Invalid("The body is null.");
        }
        catch (JsonException e)
        {
            // A path of just "$" is the document's root and tells the caller nothing, so only
            // longer paths are named.
            throw GameError.Invalid(e.Path is { Length: > 1 } path ? $"The body is not valid for this call (at {path})." : "The body is not valid JSON for this call.");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new GameError(ErrorCodes.BodyTooLarge, $"The body is larger than {Limits.MaxBodyBytes} bytes.");
        }
    }
}
