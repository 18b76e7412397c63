/*
 * Turns the argument list into an immutable record, starting from the defaults and replacing one
 * property per recognized flag. Parse walks the list once; flags that take a value fetch it
 * through Value, which also advances the index, and the typed helpers then check the text. Any bad
 * input throws at once, so callers get a complete record or none.
 */
using System.Globalization;

namespace Sumtopia.Engine;

/// <summary>The game's command-line flags.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Run this many frames, then quit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public string? ServerUrl { get; init; }
    public bool Host { get; init; }
    /// <summary>
    /// Null when the flag is absent, which keeps an explicit seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }

    /// <summary>A window writes one line per frame here: monotonic time stamp, whether it was presented, its work in ms, pixels drawn.</summary>
    public string? FrameLog { get; init; }

    /// <summary>Parses the flags; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // Flags match exactly, case included, and a repeated flag takes the last value given.
            switch (flag)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--host": options = options with { Host = true }; break;
                case "--frames": options = options with { Frames = ParseCount(flag, Value(args, ref i)) }; break;
                case "--seed": options = options with { Seed = ParseInt(flag, Value(args, ref i)) }; break;
                case "--screenshot": options = options with { ScreenshotPath = Value(args, ref i) }; break;
                case "--data-dir": options = options with { DataDir = Value(args, ref i) }; break;
                case "--server": options = options with { ServerUrl = ParseUrl(flag, Value(args, ref i)) }; break;
                case "--scene": options = options with { Scene = Value(args, ref i) }; break;
                case "--frame-log": options = options with { FrameLog = Value(args, ref i) }; break;
                // A stray value ends up here too: in "--headless 1" the "1" is read as an unknown
                // option.
                default: throw new ArgumentException($"unknown option '{flag}'");
            }
        }
        return options;
    }

    /// <summary>
    /// Moves the caller's index onto the value, so the loop's own increment lands on the next flag:
    /// for "--frames 60" at index 0 it becomes 1, then 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var flag = args[i];
        // A following flag is not taken as the value, so "--scene --host" fails. A single dash
        // passes, which lets "--seed -5" through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"option '{flag}' needs a value");
        i++;
        if (args[i].Length == 0) throw new ArgumentException($"option '{flag}' needs a value");
        return args[i];
    }

    /// <summary>
    /// Only digits with an optional leading sign are accepted, whatever the system's culture;
    /// "1,000", "2.5" and numbers beyond the int range are refused.
    /// </summary>
    private static int ParseInt(string flag, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ArgumentException($"option '{flag}' needs a whole number, not '{text}'");

    private static int ParseCount(string flag, string text)
    {
        var value = ParseInt(flag, text);
        // Zero is allowed, while -1 parses as a number and is refused here.
        return value >= 0 ? value : throw new ArgumentException($"option '{flag}' needs a number of 0 or more, not '{text}'");
    }

    /// <summary>
    /// Needs a full address with its scheme. The text is returned as typed, not in the form Uri
    /// would normalize it to.
    /// </summary>
    private static string ParseUrl(string flag, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : throw new ArgumentException($"option '{flag}' needs an http or https address, not '{text}'");
}
