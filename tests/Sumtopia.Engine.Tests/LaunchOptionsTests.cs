namespace Sumtopia.Engine.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void All_flags_parse()
    {
        var options = LaunchOptions.Parse(["--headless", "--frames", "120", "--screenshot", "shot.png", "--data-dir", "/tmp/d",
            "--server", "http://127.0.0.1:5080", "--host", "--seed", "-7", "--scene", "Buttons", "--frame-log", "/tmp/frames.log"]);
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 120, ScreenshotPath = "shot.png", DataDir = "/tmp/d", ServerUrl = "http://127.0.0.1:5080",
            Host = true, Seed = -7, Scene = "Buttons", FrameLog = "/tmp/frames.log",
        }, options);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]));
    }

    [Theory]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--server", "ftp://x", "--server")]
    [InlineData("--data-dir", null, "--data-dir")]
    [InlineData("--fullscreen", null, "--fullscreen")]
    public void Bad_flags_are_refused_with_the_flag_named(string flag, string? value, string named)
    {
        string[] args = value == null ? [flag] : [flag, value];
        var error = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Seed_makes_the_global_random_source_repeat()
    {
        int[] Draw()
        {
            using var host = new HeadlessHost(new LaunchOptions { Seed = 42 });
            return Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }
}
