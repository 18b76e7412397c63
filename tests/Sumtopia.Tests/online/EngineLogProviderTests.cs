/*
 * Checks that a line written through a Microsoft.Extensions.Logging logger reaches the engine log,
 * with its level mapped and its category shortened to the last part of the dotted name. Debug
 * lines are dropped, and Critical becomes Error.
 */
using Microsoft.Extensions.Logging;
using Sumtopia.Online;
using EngineLevel = Sumtopia.Engine.LogLevel;

namespace Sumtopia.Tests.Online;

public class EngineLogProviderTests
{
    [Theory]
    [InlineData(LogLevel.Debug, null)]
    [InlineData(LogLevel.Information, EngineLevel.Info)]
    [InlineData(LogLevel.Warning, EngineLevel.Warning)]
    [InlineData(LogLevel.Error, EngineLevel.Error)]
    [InlineData(LogLevel.Critical, EngineLevel.Error)]
    public void an_online_client_line_reaches_the_engine_log_at_its_level(LogLevel level, EngineLevel? expected)
    {
        var seen = new List<(EngineLevel Level, string Message)>();
        // The listener hears other engine log lines too, so only those with this test's text are
        // kept.
        using var _ = Sumtopia.Engine.Log.Listen((l, m) => { if (m.Contains("room 42")) seen.Add((l, m)); });
        using var provider = new EngineLogProvider();

        provider.CreateLogger("Sumtopia.Online.Rooms.RoomClient").Log(level, "left room {Room}", 42);

        if (expected is null) Assert.Empty(seen);
        else Assert.Equal((expected.Value, "[RoomClient] left room 42"), Assert.Single(seen));
    }
}
