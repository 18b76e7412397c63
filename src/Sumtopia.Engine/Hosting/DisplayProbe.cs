using System.Runtime.InteropServices;

namespace Sumtopia.Engine;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window layer crashes the process instead of
/// reporting when the X display is missing or refuses the connection.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set)";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return $"cannot connect to the display '{display}'";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library to ask; let the window layer try.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
