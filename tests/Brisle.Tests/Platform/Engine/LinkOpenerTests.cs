/*
 * Checks that LinkOpener accepts absolute http and https links and refuses other input, and how it
 * starts the desktop opener. The tests pass their own start function, which either collects the
 * start info or throws, so no process is run. Each call is expected to leave one entry in
 * Requests, opened or not, and a failure also leaves one warning in the log.
 */
using System.ComponentModel;
using System.Diagnostics;
using Brisle.Platform.Engine;
using Brisle.Tests.Platform.Storage;

namespace Brisle.Tests.Platform.Engine;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.welkor.brisle")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/privacy/policy")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingButAbsoluteHttpIsRefusedWithAWarn(string? link)
    {
        using var dir = new TempDataFolder();
        var started = new List<ProcessStartInfo>();
        var opener = new LinkOpener(dir.Log, started.Add);

        Assert.False(opener.Open(link));

        Assert.Empty(started);
        Assert.Single(dir.Of(LogType.Warning));
        // A refused link is still noted, with false as its result, and null is noted as an empty
        // string.
        Assert.Equal(new LinkRequest(link ?? "", false), Assert.Single(opener.Requests));
    }

    [Theory]
    [InlineData("https://example.com/legal/terms-of-service")]
    [InlineData("http://example.com/a b?q=1;rm -rf ~&x=$(id)")]
    public void AnHttpLinkGoesToTheOpenerAsOneArgumentWithoutAShell(string link)
    {
        using var dir = new TempDataFolder();
        var started = new List<ProcessStartInfo>();
        var opener = new LinkOpener(dir.Log, started.Add);

        Assert.True(opener.Open(link));

        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal(LinkOpener.DesktopOpener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The link must go through ArgumentList. It reaches the program as one argument, so spaces
        // and shell characters in it do not split it or get interpreted.
        Assert.Equal(string.Empty, info.Arguments);
        // The escaped form is passed on, in which a space becomes %20.
        Assert.Equal(new Uri(link).AbsoluteUri, Assert.Single(info.ArgumentList));
        // The request keeps the link as the caller gave it, not the escaped form.
        Assert.Equal(new LinkRequest(link, true), Assert.Single(opener.Requests));
        Assert.Empty(dir.Messages);
    }

    [Fact]
    public void AMissingOpenerIsAWarnNotACrash()
    {
        using var dir = new TempDataFolder();
        // Process.Start throws this exception type when the program cannot be found.
        var opener = new LinkOpener(dir.Log, _ => throw new Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.com/"));

        Assert.Single(dir.Of(LogType.Warning));
        Assert.False(Assert.Single(opener.Requests).Opened);
    }
}
