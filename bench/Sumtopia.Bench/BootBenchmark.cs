/*
 * Measures start-up by launching the game as a child process and watching its standard output for
 * one known line. Runs go one after another, each with its own temporary data folder, and the
 * child is killed as soon as the line is seen or the time limit passes. One run without the line
 * ends the benchmark with code 1; otherwise the minimum, median and maximum are printed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sumtopia.Bench;

/// <summary>
/// Starts the real game headless on a fresh data folder, again and again, and times each run from the process start
/// to the log line that says the title layer is ready.
/// </summary>
public sealed class BootBenchmark : IBenchmark
{
    /// <summary>
    /// Matched as a case-sensitive part of an output line, so the game's log text must keep these
    /// exact words.
    /// </summary>
    private const string ReadyLine = "title layer ready";
    private const int DefaultRuns = 7;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(30);

    public string Name => "boot";

    public string Description => "process start to the title layer ready, headless, fresh data folder (--game PATH, --runs N)";

    public async Task<int> RunAsync(string[] args)
    {
        var game = Option(args, "--game") ?? DefaultGame();
        var runs = int.Parse(Option(args, "--runs") ?? DefaultRuns.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"boot: no game at {game}; build it (dotnet build -c Release) or pass --game PATH");
            return 2;
        }
        var times = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var ms = await TimeOneAsync(game);
            if (ms == null)
            {
                Console.Error.WriteLine($"boot: run {run + 1} never logged \"{ReadyLine}\"");
                return 1;
            }
            times.Add(ms.Value);
        }
        // Sorting puts the minimum first and the maximum last. With the default 7 runs the median
        // is index 3, the fourth fastest.
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot: {runs} runs of {game}: min {times[0]:0} ms, median {times[times.Count / 2]:0} ms, max {times[^1]:0} ms"));
        return 0;
    }

    /// <summary>
    /// Returns the milliseconds to the ready line, or null when the limit passes first. A game that
    /// exits early without the line is also reported only after the limit, as nothing here watches
    /// for its exit.
    /// </summary>
    private static async Task<double?> TimeOneAsync(string game)
    {
        var data = Directory.CreateTempSubdirectory("sumtopia-boot-");
        try
        {
            var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--frames", "100000", "--data-dir", data.FullName }) start.ArgumentList.Add(a);
            // The waiting code resumes on another thread instead of inside the output callback.
            // TrySetResult keeps the first time if the line appears again.
            var ready = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Started before the process is, so the cost of creating it counts.
            var watch = Stopwatch.StartNew();
            using var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains(ReadyLine, StringComparison.Ordinal) == true) ready.TrySetResult(watch.Elapsed.TotalMilliseconds);
            };
            // The error text is dropped but still has to be read: a full pipe would block the
            // game.
            process.ErrorDataReceived += (_, _) => { };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var finished = await Task.WhenAny(ready.Task, Task.Delay(RunLimit));
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Waits for the killed process to be gone before the finally block deletes the data
            // folder it was using.
            await process.WaitForExitAsync();
            return finished == ready.Task ? ready.Task.Result : null;
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so cleaning up does not spoil a
            // finished measurement.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Gives the word after the first match of the name. A name that comes last has no value and
    /// gives null, so the caller's default applies.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Climbs from the tool's own folder to the one holding Sumtopia.slnx and points at the Release
    /// build below it. If no parent has that file, the bare name is returned and the existence
    /// check looks in the current directory.
    /// </summary>
    private static string DefaultGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sumtopia.slnx")))
                return Path.Combine(dir.FullName, "src", "Sumtopia", "bin", "Release", "net10.0", "Sumtopia");
        return "Sumtopia";
    }
}
