/*
 * Hands SystemBrowser a fake launcher in place of a real process start, so a test can see what
 * would be started, or make the start throw, without a page opening. An accepted address leaves
 * IsOpen true until Close; a refused one or a failed start leaves it false, adds one log line and
 * raises PageFailed.
 */
using System.ComponentModel;
using System.Diagnostics;
using AulaArcade.Desktop.Platform;
using AulaArcade.Engine;

namespace AulaArcade.Desktop.Tests;

public class BrowserTests
{
    [Fact]
    public void AddressIsOneArgumentWithoutAShell()
    {
        ProcessStartInfo? started = null;
        var browser = new SystemBrowser(new Log(), info => { started = info; return true; });

        browser.Open("https://school.example/login?device=a b&x=$(rm -rf ~)", new BrowserOptions());

        Assert.True(browser.IsOpen);
        Assert.NotNull(started);
        Assert.False(started!.UseShellExecute);
        // Spaces become %20 while $, parentheses and ~ stay as typed. They remain plain text
        // because the address is a single argument and UseShellExecute is false.
        Assert.Equal("https://school.example/login?device=a%20b&x=$(rm%20-rf%20~)", Assert.Single(started.ArgumentList));
        browser.Close();
        Assert.False(browser.IsOpen);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    public void NonWebAddressesAreRefused(string url)
    {
        var calls = 0;
        var log = new Log();
        var browser = new SystemBrowser(log, _ => { calls++; return true; });
        string? failed = null;
        browser.PageFailed += (u, _) => failed = u;

        browser.Open(url, new BrowserOptions());

        // The refusal must come before the launcher runs, not after a failed start.
        Assert.Equal(0, calls);
        Assert.False(browser.IsOpen);
        Assert.Equal(url, failed);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void MissingOpenerIsOneLineAndAFailureThatShowsTheAddress()
    {
        var log = new Log();
        var browser = new SystemBrowser(log, _ => throw new Win32Exception(2, "No such file or directory"));
        string? error = null;
        browser.PageFailed += (_, e) => error = e;

        browser.Open("https://school.example/login", new BrowserOptions());

        Assert.False(browser.IsOpen);
        Assert.Contains("https://school.example/login", Assert.Single(log.Lines).Text);
        Assert.Contains("https://school.example/login", error);
    }
}
