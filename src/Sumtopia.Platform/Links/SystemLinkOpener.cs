using System.ComponentModel;
using System.Diagnostics;
using Sumtopia.Engine;

namespace Sumtopia.Platform.Links;

/// <summary>
/// Opens addresses with <c>xdg-open</c>. The address goes in as a single argument, never through a shell, so
/// nothing in it can become a command. A headless game only logs the address: there is nobody to show a browser to.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public const string Program = "xdg-open";

    private readonly bool headless;
    private readonly Func<ProcessStartInfo, bool> start;

    public SystemLinkOpener(bool headless) : this(headless, StartProcess) { }

    /// <summary>With a custom starter, for tests that check the command line without starting anything.</summary>
    public SystemLinkOpener(bool headless, Func<ProcessStartInfo, bool> start)
    {
        this.headless = headless;
        this.start = start;
    }

    public bool Open(string url)
    {
        var address = LinkAddress.Normalise(url);
        if (address is null)
        {
            Log.Warning($"Link not opened: '{url}' is not an http(s) address");
            return false;
        }
        if (headless)
        {
            Log.Info($"Link (headless, not opened): {address}");
            return true;
        }

        Log.Info($"Opening link: {address}");
        var info = new ProcessStartInfo(Program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            return start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Link not opened: could not start {Program}: {e.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // Not waited for: the browser outlives the call, and .NET reaps the child when it exits.
        using var process = Process.Start(info);
        return process is not null;
    }
}
