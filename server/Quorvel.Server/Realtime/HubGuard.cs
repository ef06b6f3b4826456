using Microsoft.AspNetCore.SignalR;
using Quorvel.Online.Contracts;

namespace Quorvel.Server.Realtime;

/// <summary>
/// Runs around every hub call: limits calls per connection and turns a refusal (<see cref="GameError"/>) into a
/// <see cref="RoomResult"/> with its code. Unexpected faults are logged without arguments (which may carry
/// player texts) and reach the client as a bare error.
/// </summary>
public sealed class HubGuard(ServerSettings settings, TimeProvider clock, ILogger<HubGuard> log) : IHubFilter
{
    const string LimiterKey = "quorvel:limiter";

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var items = invocation.Context.Items;
        if (items[LimiterKey] is not ClockWindowLimiter limiter)
            items[LimiterKey] = limiter = new ClockWindowLimiter(clock, settings.HubCallsPerSecond, TimeSpan.FromSeconds(1));
        if (!limiter.TryTake())
            return new RoomResult(false, ErrorCodes.HubRateLimited, "Too many calls; slow down.");
        try
        {
            return await next(invocation);
        }
        catch (GameError e)
        {
            return new RoomResult(false, e.Code, e.Message);
        }
        catch (Exception e) when (e is not HubException and not OperationCanceledException)
        {
            log.LogError("Hub call {Method} failed: {Error}", invocation.HubMethodName, e.GetType().Name);
            return new RoomResult(false, ErrorCodes.ServiceUnavailable, "The server could not complete the call.");
        }
    }
}
