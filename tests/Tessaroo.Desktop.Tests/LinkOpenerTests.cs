using Tessaroo.Desktop.Services;
using Tessaroo.Platform.Headless;

namespace Tessaroo.Desktop.Tests;

/// <summary>
/// Links reach the system's opener as one argument and never through a shell. A stand-in opener on PATH
/// records what it was given.
/// </summary>
[Collection(RealProcesses.Name)]
public sealed class LinkOpenerTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tessaroo-links-");
    private readonly string? path = Environment.GetEnvironmentVariable("PATH");
    private readonly MemoryLog log = new();

    public LinkOpenerTests()
    {
        var opener = Path.Combine(dir.FullName, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > {RealProgram.Quote(Path.Combine(dir.FullName, "opened"))}\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Environment.SetEnvironmentVariable("PATH", dir.FullName + ":" + path);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        dir.Delete(recursive: true);
    }

    private string[]? Opened()
    {
        var file = Path.Combine(dir.FullName, "opened");
        // The opener runs on its own; give it a moment to write.
        for (var i = 0; i < 100 && !File.Exists(file); i++)
        {
            Thread.Sleep(20);
        }
        Thread.Sleep(50);
        return File.Exists(file) ? File.ReadAllLines(file) : null;
    }

    [Theory]
    [InlineData("https://example.com/tessaroo")]
    [InlineData("http://example.com/a?b=1&c=2")]
    [InlineData("https://example.com/$(touch${IFS}pwned);`id`|x")]
    public void A_web_address_reaches_the_opener_as_exactly_one_argument(string url)
    {
        Assert.True(new DesktopSystem(log).OpenLink(url));

        var opened = Opened();
        Assert.NotNull(opened);
        Assert.Equal(["1", url], opened);
        Assert.False(File.Exists(Path.Combine(dir.FullName, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("https://exa mple.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_refused_without_starting_the_opener(string url)
    {
        Assert.False(new DesktopSystem(log).OpenLink(url));

        Assert.Null(Opened());
    }

    [Fact]
    public void Without_an_opener_the_link_fails_quietly_with_one_error_line()
    {
        Environment.SetEnvironmentVariable("PATH", dir.FullName + "/nothing-here");

        Assert.False(new DesktopSystem(log).OpenLink("https://example.com/"));

        var line = Assert.Single(log.ErrorLines);
        Assert.Contains("xdg-open", line, StringComparison.Ordinal);
    }
}
