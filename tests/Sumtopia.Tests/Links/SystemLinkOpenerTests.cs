/*
 * Checks opening web addresses through the xdg-open program. The opener takes a delegate that
 * starts the process, so the tests record or fail the start without launching anything. An address
 * is first checked and normalised, then either started, only logged in headless mode, or refused
 * with a warning; the result of Open tells whether it was accepted. RecordingLinkOpener applies a
 * check too, but sorts addresses into two lists.
 */
using System.ComponentModel;
using System.Diagnostics;
using Sumtopia.Engine;
using Sumtopia.Platform.Links;

namespace Sumtopia.Tests.Links;

public class SystemLinkOpenerTests
{
    [Theory]
    [InlineData("https://example.org/store/app?id=a.b", "https://example.org/store/app?id=a.b")]
    [InlineData("  http://127.0.0.1:5080/promo/store  ", "http://127.0.0.1:5080/promo/store")]
    [InlineData("HTTPS://Example.org/x y", "https://example.org/x%20y")]
    public void an_http_address_goes_to_xdg_open_as_one_argument(string url, string expected)
    {
        // The expected values show the normalising: outer spaces are trimmed, scheme and host
        // become lower case, and an inner space becomes %20.
        var started = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener(headless: false, info => { started.Add(info); return true; });

        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        // With no shell and the address in ArgumentList, characters such as ? or & reach the
        // program unchanged as one argument.
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("--help")]
    [InlineData("/promo/store")]
    [InlineData("example.org; rm -rf ~")]
    public void anything_but_an_absolute_http_address_is_refused_with_a_warning(string url)
    {
        // Covers blank text, other schemes, a command line option, a bare path and text with shell
        // syntax; none may reach the start delegate.
        var started = 0;
        var opener = new SystemLinkOpener(headless: false, _ => { started++; return true; });
        var warnings = new List<string>();
        // The listener counts only warnings that quote this address, so other log messages do not
        // disturb the count.
        using (Log.Listen((level, message) => { if (level == LogLevel.Warning && message.Contains($"'{url}'")) warnings.Add(message); }))
            Assert.False(opener.Open(url));

        Assert.Equal(0, started);
        Assert.Single(warnings);
    }

    [Fact]
    public void the_headless_game_logs_the_address_and_starts_nothing()
    {
        var started = 0;
        var opener = new SystemLinkOpener(headless: true, _ => { started++; return true; });
        var lines = new List<string>();
        // Open returns true although nothing starts: in headless mode an accepted address counts
        // as handled.
        using (Log.Listen((_, message) => { if (message.Contains("headless-link.example")) lines.Add(message); }))
            Assert.True(opener.Open("https://headless-link.example/page"));

        Assert.Equal(0, started);
        Assert.Equal(["Link (headless, not opened): https://headless-link.example/page"], lines);
    }

    [Fact]
    public void a_missing_browser_program_is_a_warning_not_a_crash()
    {
        // Process.Start throws this exception type when the program is not found; Open must turn
        // it into false and a warning that carries the system's message.
        var opener = new SystemLinkOpener(headless: false, _ => throw new Win32Exception(2, "No such file or directory"));
        var warnings = new List<string>();
        using (Log.Listen((level, message) => { if (level == LogLevel.Warning && message.Contains("xdg-open")) warnings.Add(message); }))
            Assert.False(opener.Open("https://missing-browser.example/"));

        Assert.Contains(warnings, w => w.Contains("No such file or directory"));
    }

    [Fact]
    public void the_recording_opener_keeps_what_passed_the_check_apart_from_what_did_not()
    {
        var opener = new RecordingLinkOpener();

        Assert.True(opener.Open("https://example.org/a"));
        Assert.False(opener.Open("file:///tmp/x"));

        Assert.Equal(["https://example.org/a"], opener.Opened);
        Assert.Equal(["file:///tmp/x"], opener.Refused);
    }
}
