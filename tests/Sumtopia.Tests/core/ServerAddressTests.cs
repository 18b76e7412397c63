/*
 * Checks how ServerAddress.Resolve picks the server: launch flag first, then the stored setting,
 * then the local default.
 */
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Tests.Core;

public sealed class ServerAddressTests
{
    /// <summary>
    /// The file address is well formed but does not use http, so it falls back just as plain text
    /// does.
    /// </summary>
    [Theory]
    [InlineData(null, "", "http://127.0.0.1:5080")]
    [InlineData("http://10.0.0.2:6000", "http://192.168.1.5:5080", "http://10.0.0.2:6000")]
    [InlineData(null, "http://192.168.1.5:5080", "http://192.168.1.5:5080")]
    [InlineData(null, "not an address", "http://127.0.0.1:5080")]
    [InlineData(null, "file:///etc/passwd", "http://127.0.0.1:5080")]
    public void The_flag_wins_over_the_stored_setting_and_a_bad_setting_falls_back_to_this_machine(string? flag, string stored, string expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(ServerAddress.SettingKey, stored);

        Assert.Equal(expected, ServerAddress.Resolve(new LaunchOptions { ServerUrl = flag }, store));
    }
}
