/*
 * Runs the game as a separate process on a virtual X display and reads its cost from outside,
 * through Linux's /proc and a frame log the game writes. RunAsync parses the options and prints
 * one table row per case; MeasureAsync does one launch, from start to kill. CPU is the difference
 * between two tick readings around the measured span, and the same two timestamps select the log
 * lines that count. A launch that yields no figures returns null, which RunAsync answers with
 * another attempt, up to three in all.
 */
using System.Diagnostics;
using System.Globalization;

namespace Sumtopia.Bench;

/// <summary>
/// Starts the real game in a 1280x720 window under xvfb-run with one rasterising thread per case, lets it settle,
/// then measures for a while: CPU of the game process (and of the X server), frames run and presented, the work of
/// a presented frame (mean, p99), peak resident memory and the pixels a presented frame covers.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// The arguments are appended to the game's command line; the title case adds none.
    /// </summary>
    private static readonly (string Name, string[] Args)[] Cases =
    [
        ("title idle (start screen)", []),
        ("home idle, offline", ["--scene", "Home"]),
        ("UI gallery, one tween", ["--scene", "UiGallery"]),
        ("CoreViews, loading spinner", ["--scene", "CoreViewsLoading"]),
        ("World3D", ["--scene", "World3D"]),
    ];

    public string Name => "render";

    public string Description =>
        "the game's screens drawn with software GL: CPU, frames presented, frame ms, memory (--game PATH, --seconds N, --case TEXT, --no-frame-log for builds without it)";

    public async Task<int> RunAsync(string[] args)
    {
        var game = Option(args, "--game") ?? DefaultGame();
        var seconds = double.Parse(Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var settle = double.Parse(Option(args, "--settle") ?? "4", CultureInfo.InvariantCulture);
        var only = Option(args, "--case");
        // Without the log the CPU and memory columns still work, while the frame columns print
        // n/a.
        var frameLog = !args.Contains("--no-frame-log");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"render: no game at {game}; build it (dotnet build -c Release) or pass --game PATH");
            return 2;
        }
        Console.WriteLine($"render: {game}, 1280x720, LP_NUM_THREADS=1, {settle:0} s settle, {seconds:0} s measured");
        Console.WriteLine($"{"case",-28} {"cpu %",6} {"X cpu %",7} {"frames",6} {"shown",6} {"mean ms",7} {"p99 ms",7} {"peak MB",7} {"Mpx",5}");
        foreach (var (name, caseArgs) in Cases)
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            // xvfb-run -a can lose the race for a free display to another process; try again
            Row? row = null;
            for (int attempt = 0; attempt < 3 && row == null; attempt++) row = await MeasureAsync(game, caseArgs, settle, seconds, frameLog);
            Console.WriteLine(row == null ? $"{name,-28} did not start or exited early" : string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {row.Cpu,6:0.0} {row.ServerCpu,7:0.0} {Count(row.Frames),6} {Count(row.Presented),6} {Ms(row.MeanMs),7} {Ms(row.P99Ms),7} {row.PeakMb,7:0} {(row.Mpx is > 0 ? row.Mpx.Value.ToString("0.00", CultureInfo.InvariantCulture) : "n/a"),5}"));
        }
        return 0;
    }

    private sealed record Row(double Cpu, double ServerCpu, int? Frames, int? Presented, double? MeanMs, double? P99Ms, double PeakMb, double? Mpx);

    /// <summary>
    /// Gives null when the game process does not appear within 30 s, when the runner exits first,
    /// or when the game is gone after the settle or the measured span. The work folder holds the
    /// game's data and log, so each attempt starts with fresh data.
    /// </summary>
    private static async Task<Row?> MeasureAsync(string game, string[] caseArgs, double settle, double seconds, bool frameLog)
    {
        var work = Directory.CreateTempSubdirectory("sumtopia-render-");
        try
        {
            var log = Path.Combine(work.FullName, "frames.log");
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--data-dir", Path.Combine(work.FullName, "data") })
                start.ArgumentList.Add(a);
            if (frameLog)
            {
                start.ArgumentList.Add("--frame-log");
                start.ArgumentList.Add(log);
            }
            foreach (var a in caseArgs) start.ArgumentList.Add(a);
            start.Environment["LP_NUM_THREADS"] = "1";
            using var runner = Process.Start(start)!;
            // Both streams are redirected, so they must be drained: a full pipe would block the
            // child on its next write.
            _ = runner.StandardOutput.ReadToEndAsync();
            _ = runner.StandardError.ReadToEndAsync();

            int? gamePid = null;
            var until = DateTime.UtcNow.AddSeconds(30);
            while (gamePid == null && DateTime.UtcNow < until && !runner.HasExited)
            {
                // The runner's own id is that of xvfb-run, which starts the display server and the
                // game below it, so the game is looked up by name among the descendants. The cast
                // to int? makes "none found" null instead of 0.
                gamePid = Descendants(runner.Id).Where(p => Comm(p) is "Sumtopia" or "dotnet").Select(p => (int?)p).FirstOrDefault();
                if (gamePid == null) await Task.Delay(100);
            }
            if (gamePid is not { } pid) return null;
            var server = Descendants(runner.Id).Where(p => Comm(p) == "Xvfb").Select(p => (int?)p).FirstOrDefault();
            await Task.Delay(TimeSpan.FromSeconds(settle));
            if (!File.Exists($"/proc/{pid}/stat")) return null;

            // Ticks and timestamp are taken together at both ends, so that they span the same
            // time. Without a server process both of its readings are 0, and its column shows 0 %.
            var (cpu0, x0, t0) = (CpuTicks(pid), server is { } s0 ? CpuTicks(s0) : 0, Stopwatch.GetTimestamp());
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            if (!File.Exists($"/proc/{pid}/stat")) return null;
            var (cpu1, x1, t1) = (CpuTicks(pid), server is { } s1 ? CpuTicks(s1) : 0, Stopwatch.GetTimestamp());
            // Has to come before the kill, since the process's /proc entry goes away with it.
            var peak = PeakKb(pid) / 1024.0;
            Kill(pid);
            // Waits at most 10 s for the runner to end; the empty continuation absorbs the
            // timeout, so the figures already taken are still returned.
            await runner.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(_ => { });

            var wall = Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
            var ticks = 100.0; // USER_HZ
            var frames = ReadFrames(log, t0, t1);
            // Only presented frames count towards mean and p99; the ascending order is what lets
            // the p99 be picked by index.
            var shown = frames?.Where(f => f.Presented).Select(f => f.Ms).Order().ToArray();
            // 100 % is one core fully used: 250 ticks in 10 s are 250 / 100 / 10 * 100 = 25 %. The
            // p99 takes the nearest rank: for 150 shown frames, ceil(148.5) - 1 gives index 148.
            // With no pixel counts the average falls back to 0, which the table prints as n/a.
            return new Row(
                (cpu1 - cpu0) / ticks / wall * 100, (x1 - x0) / ticks / wall * 100,
                frames?.Count, shown?.Length,
                shown is { Length: > 0 } ? shown.Average() : null,
                shown is { Length: > 0 } ? shown[Math.Min(shown.Length - 1, (int)Math.Ceiling(shown.Length * 0.99) - 1)] : null,
                peak,
                frames?.Where(f => f.Presented && f.Pixels > 0).Select(f => f.Pixels / 1e6).DefaultIfEmpty().Average());
        }
        finally
        {
            try { work.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads space-separated lines: timestamp, "1" for a presented frame, milliseconds and an
    /// optional pixel count. The stamps are compared with this process's Stopwatch values, so the
    /// game must write them from the same clock. Null means there is no log, an empty list that no
    /// frame fell in the span.
    /// </summary>
    private static List<(bool Presented, double Ms, long Pixels)>? ReadFrames(string path, long from, long to)
    {
        if (!File.Exists(path)) return null;
        var frames = new List<(bool, double, long)>();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ');
            // Passes over lines with fewer than three fields or without a leading number.
            if (parts.Length < 3 || !long.TryParse(parts[0], out var stamp)) continue;
            if (stamp < from || stamp > to) continue;
            var pixels = parts.Length > 3 ? long.Parse(parts[3], CultureInfo.InvariantCulture) : 0;
            frames.Add((parts[1] == "1", double.Parse(parts[2], CultureInfo.InvariantCulture), pixels));
        }
        return frames;
    }

    /// <summary>
    /// Walks the process tree depth first, a child before its own descendants. A process whose
    /// children file does not exist counts as having none.
    /// </summary>
    private static IEnumerable<int> Descendants(int pid)
    {
        var children = File.Exists($"/proc/{pid}/task/{pid}/children")
            ? File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList()
            : [];
        foreach (var child in children)
        {
            yield return child;
            foreach (var grandchild in Descendants(child)) yield return grandchild;
        }
    }

    /// <summary>
    /// A process can end between being listed and being read; the empty name then matches nothing
    /// the callers look for.
    /// </summary>
    private static string Comm(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/comm").Trim(); }
        catch (IOException) { return ""; }
    }

    /// <summary>User plus system time of the whole process (all its threads), in clock ticks.</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The process name stands in parentheses and may itself contain spaces, so splitting
        // starts after the last one. Index 0 is then the state, the third field of the line, which
        // puts user and system time, fields 14 and 15, at 11 and 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// VmHWM is the kernel's high-water mark of resident memory, in kB, so one reading at the end
    /// covers the whole life of the process.
    /// </summary>
    private static long PeakKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    private static void Kill(int pid)
    {
        // A process that has already ended is no error here: the lookup or the kill throws, and
        // both exceptions are ignored.
        try { Process.GetProcessById(pid).Kill(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
    }

    private static string Count(int? n) => n?.ToString(CultureInfo.InvariantCulture) ?? "n/a";

    private static string Ms(double? ms) => ms is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "n/a";

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // A name given as the last argument has no value and counts as absent, so the caller's
        // default applies.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string DefaultGame()
    {
        // Climbs from the benchmark's own folder to the one holding the solution file; if none is
        // found, the bare name is looked up in the current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sumtopia.slnx")))
                return Path.Combine(dir.FullName, "src", "Sumtopia", "bin", "Release", "net10.0", "Sumtopia");
        return "Sumtopia";
    }
}
