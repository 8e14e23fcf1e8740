/*
 * Checks which web addresses are accepted, how they are handed to the system's opener, and how
 * they are written to the log. A small script stands in for the opener and records the arguments
 * it received, so no browser starts.
 */
using Pelmora.Platform.Device;

namespace Pelmora.Platform.Tests.Device;

public sealed class BrowserTests
{
    [Fact]
    public void The_system_browser_passes_the_address_as_one_argument_without_a_shell()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-browser-").FullName;
        try
        {
            var output = Path.Combine(dir, "args.txt");
            var launcher = Path.Combine(dir, "fake-open");
            // The script writes the argument count and the first argument to a temporary name,
            // then renames it, so the polling loop cannot read a half-written file.
            File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            const string address = "https://example.org/a b?q=$(touch /tmp/pwned);x=`id`&y=1";
            Assert.True(new SystemBrowser(launcher).Open(address));
            // Open does not wait for the script to finish, so the test polls for up to 100 × 50
            // ms, about five seconds.
            for (var i = 0; i < 100 && !File.Exists(output); i++) Thread.Sleep(50);

            var lines = File.ReadAllLines(output);
            Assert.Equal("1", lines[0]);
            // The launcher receives the escaped form, in which the space becomes %20, not the text
            // as typed.
            Assert.Equal(new Uri(address).AbsoluteUri, lines[1]);
            Assert.False(new SystemBrowser(launcher).Open("mailto:someone@example.org"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_missing_launcher_is_reported_not_thrown()
    {
        using (LoggedErrors.Expect("could not start /nonexistent/opener"))
            Assert.False(new SystemBrowser("/nonexistent/opener").Open("https://example.org"));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData(" HTTP://Example.org ", true)]
    [InlineData("ftp://example.org", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("/relative/path", false)]
    [InlineData("http://", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_pass_the_rule(string? address, bool ok) =>
        Assert.Equal(ok, WebAddress.TryParse(address, out _));

    [Fact]
    public void Logged_form_of_an_address_drops_query_and_fragment() =>
        Assert.Equal("https://example.org/p/q", WebAddress.ForLog(new Uri("https://example.org/p/q?token=abc#frag")));
}
