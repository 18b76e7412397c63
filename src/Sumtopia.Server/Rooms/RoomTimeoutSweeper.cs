/*
 * Runs the coordinator's time-out sweep on a timer for as long as the host is up.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;

namespace Sumtopia.Server.Rooms;

/// <summary>Checks the keep-alive time-outs of the room hub's connections.</summary>
internal sealed class RoomTimeoutSweeper(RoomCoordinator coordinator, IOptions<RoomServerOptions> options) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The interval is read once, at start. Sweeps never overlap, since the next tick is
        // awaited only after SweepTimeouts returns.
        using var timer = new PeriodicTimer(options.Value.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken)) coordinator.SweepTimeouts();
        }
        catch (OperationCanceledException)
        {
        }
    }
}
