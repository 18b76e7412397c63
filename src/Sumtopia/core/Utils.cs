using System.Globalization;
using System.Text;
using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>Small static helpers: time stamps, random names and ids, resource and file reading, sort keys, accent stripping.</summary>
public static class Utils
{
    /// <summary>Entry 0 holds the plain letters; entry i holds the accented forms of letter i - 1 of entry 0.</summary>
    public static readonly string[] VietnameseSigns =
    [
        "aAeEoOuUiIdDyY",
        "áàạảãâấầậẩẫăắằặẳẵ",
        "ÁÀẠẢÃÂẤẦẬẨẪĂẮẰẶẲẴ",
        "éèẹẻẽêếềệểễ",
        "ÉÈẸẺẼÊẾỀỆỂỄ",
        "óòọỏõôốồộổỗơớờợởỡ",
        "ÓÒỌỎÕÔỐỒỘỔỖƠỚỜỢỞỠ",
        "úùụủũưứừựửữ",
        "ÚÙỤỦŨƯỨỪỰỬỮ",
        "íìịỉĩ",
        "ÍÌỊỈĨ",
        "đ",
        "Đ",
        "ýỳỵỷỹ",
        "ÝỲỴỶỸ",
    ];

    private static readonly Dictionary<char, char> PlainLetters = BuildPlainLetters();

    private static readonly string[] TextResourceExtensions = [".txt", ".json", ".csv", ".xml", ".md", ".bytes"];

    // Used only while no game host with the core services runs.
    private static readonly UtilsState Detached = new();

    /// <summary>The running game's seams.</summary>
    public static UtilsState State => GameHost.Current?.Services.GetService(typeof(UtilsState)) as UtilsState ?? Detached;

    /// <summary>The host's wall clock, behind the time stamps.</summary>
    public static IClock Clock => GameHost.Current?.Clock ?? SystemClock.Instance;

    /// <summary>The server's health address: what <see cref="CheckInternetConnection"/> pings.</summary>
    public static string PingAddress =>
        ServerAddress.Resolve(GameHost.Current?.Options ?? new LaunchOptions(), Config.Store).TrimEnd('/') + "/health";

    public static long UnixTimestampInMilliseconds() =>
        (Clock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    public static long UnixTimestampInSeconds() =>
        (Clock.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>32 lower-case hexadecimal digits grouped 8-4-4-4-12.</summary>
    public static string GenerateGuid() => Guid.NewGuid().ToString("D");

    /// <summary>The player's permanent user id.</summary>
    public static string RandomUserId() => GenerateGuid();

    /// <summary>8 lower-case hexadecimal digits: the default nickname and the room name.</summary>
    public static string RandomName() => GenerateGuid()[..8];

    /// <summary>"Player001" … "Player999".</summary>
    public static string GenerateDefaultPlayerName() =>
        "Player" + GameRandom.Range(1, 1000).ToString("000", CultureInfo.InvariantCulture);

    public static string? GetFileTextFromResource(string path)
    {
        var bytes = State.TextResourceReader(path);
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public static byte[]? GetFileDataFromResource(string path) => State.TextResourceReader(path);

    public static byte[]? GetFileDataFromPersistenPath(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>The value padded to 9 digits, "-", the date number: keys that sort by value as text.</summary>
    public static string GetSortKey(int value, long date) =>
        value.ToString(CultureInfo.InvariantCulture).PadLeft(9, '0') + "-" + date.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key with its date number one lower; takes keys made by <see cref="GetSortKey"/>.</summary>
    public static string DecreaseSortKey(string key)
    {
        var pieces = key.Split('-');
        if (pieces.Length < 2
            || !long.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var date))
            throw new FormatException($"Not a sort key: '{key}'");
        return pieces[0] + "-" + (date - 1).ToString(CultureInfo.InvariantCulture);
    }

    public static DateTime ConvertTimestampToDateTime(long milliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime.ToLocalTime();

    public static string GetDateString(long milliseconds) =>
        ConvertTimestampToDateTime(milliseconds).ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a ping of <see cref="PingAddress"/> answers within about 5 s: checked at once and after each of 11
    /// half-second waits of game time but the last. The ping is disposed when the check ends.
    /// </summary>
    public static async Task<bool> CheckInternetConnection(CancellationToken ct = default)
    {
        const int Waits = 11;
        using var ping = State.StartPing(PingAddress);
        for (var wait = 0; wait < Waits; wait++)
        {
            if (ping.IsDone) return true;
            await GameTask.Delay(0.5f, ct: ct);
        }
        return false;
    }

    /// <summary>Replaces every accented letter of the table by its plain letter; everything else stays.</summary>
    public static string RemoveSign4VietnameseString(string text)
    {
        return string.Create(text.Length, text, static (chars, source) =>
        {
            for (var i = 0; i < source.Length; i++)
                chars[i] = PlainLetters.TryGetValue(source[i], out var plain) ? plain : source[i];
        });
    }

    private static Dictionary<char, char> BuildPlainLetters()
    {
        var map = new Dictionary<char, char>();
        for (var i = 1; i < VietnameseSigns.Length; i++)
        {
            foreach (var c in VietnameseSigns[i]) map[c] = VietnameseSigns[0][i - 1];
        }
        return map;
    }

    /// <summary>Only text files count, so a picture under the same name gives none.</summary>
    internal static byte[]? ReadTextResource(string path)
    {
        try
        {
            foreach (var extension in TextResourceExtensions)
                if (Resources.Exists(path + extension)) return Resources.LoadBytes(path + extension);
        }
        catch (ArgumentException)
        {
            // not a resource path ("../x"): nothing is there
        }
        return null;
    }
}
