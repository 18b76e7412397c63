/*
 * Checks how command-line arguments become LaunchOptions and how the Seed option steers
 * GameRandom. The parsing tests compare whole option objects or look for the flag's name in the
 * error. The seed tests compare number sequences drawn under separate hosts, first one after the
 * other and then with two hosts alive at once.
 */
namespace Sumtopia.Engine.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void All_flags_parse()
    {
        var options = LaunchOptions.Parse(["--headless", "--frames", "120", "--screenshot", "shot.png", "--data-dir", "/tmp/d",
            "--server", "http://127.0.0.1:5080", "--host", "--seed", "-7", "--scene", "Buttons", "--frame-log", "/tmp/frames.log"]);
        // The comparison is by value over the whole object, so a flag that also changed some other
        // option would fail here.
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 120, ScreenshotPath = "shot.png", DataDir = "/tmp/d", ServerUrl = "http://127.0.0.1:5080",
            Host = true, Seed = -7, Scene = "Buttons", FrameLog = "/tmp/frames.log",
        }, options);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]));
    }

    /// <summary>
    /// The rows are a value that is no number, a negative count, a fraction, a wrong scheme, a
    /// missing value and an unknown flag. Null means that nothing follows the flag.
    /// </summary>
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
            // Each call makes its own host, so the second draw starts from the seed again instead
            // of carrying on the first sequence.
            using var host = new HeadlessHost(new LaunchOptions { Seed = 42 });
            return Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }
    [Fact]
    public void two_seeded_hosts_in_one_process_each_draw_from_their_own_source()
    {
        // Gives the expected numbers for a seed when no other host is alive.
        int[] Alone(int seed)
        {
            using var host = new HeadlessHost(new LaunchOptions { Seed = seed });
            return Enumerable.Range(0, 4).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }
        var (first, second) = (Alone(1), Alone(2));

        using var one = new Testing.HeadlessGame(new LaunchOptions { Headless = true, Seed = 1 });
        using var two = new Testing.HeadlessGame(new LaunchOptions { Headless = true, Seed = 2 });
        var drawn = new List<int>[] { [], [] };
        // drawn in turns, each inside its own host's frames
        for (var i = 0; i < 4; i++)
        {
            one.Step();
            // The draw comes after Step has returned, so the source of the host stepped last must
            // still be in force. With one shared source, the two lists would take turns from a
            // single sequence and match neither expected one.
            drawn[0].Add(GameRandom.Range(0, 1000));
            two.Step();
            drawn[1].Add(GameRandom.Range(0, 1000));
        }
        Assert.Equal(first, drawn[0]);
        Assert.Equal(second, drawn[1]);
    }
}
