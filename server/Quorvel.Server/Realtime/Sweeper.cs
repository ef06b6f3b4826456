using Microsoft.AspNetCore.SignalR;
using Quorvel.Server.Storage;

namespace Quorvel.Server.Realtime;

/// <summary>
/// Periodic housekeeping: this instance's heartbeat, slots of silent instances counted as dropped, kept slots
/// freed after the keep time, empty rooms and expired tokens deleted. Members of changed rooms hear of it.
/// </summary>
public sealed class Sweeper(IGameStore store, ServerSettings settings, TimeProvider clock, InstanceId instance,
    IHubContext<RoomHub> rooms, ILogger<Sweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (settings.SweepSeconds <= 0) return;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.SweepSeconds));
        do
        {
            try
            {
                await SweepOnceAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Housekeeping pass failed: {Error}", e.Message);
            }
        } while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    public async Task SweepOnceAsync()
    {
        var changes = await store.SweepAsync(instance.Value, clock.GetUtcNow(), RoomHub.Keep, TimeSpan.FromSeconds(settings.InstanceTimeoutSeconds));
        foreach (var change in changes)
            if (change.State is { } state)
                await rooms.Clients.Group(RoomHub.GroupOf(change.RoomName)).SendAsync(Online.Contracts.RoomHubEvents.RoomUpdated, state);
    }
}
