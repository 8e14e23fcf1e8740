/*
 * Checks how HostCommandLine.Parse turns start-up arguments into extras, a launch record with its
 * target, and callbacks kept in the order given. Malformed options are listed in Problems without
 * an exception, and an option the parser does not know, such as --settings, is passed over without
 * a problem.
 */
using Pelmora.Platform.Host;

namespace Pelmora.Platform.Tests.Host;

public sealed class HostCommandLineTests
{
    [Fact]
    public void Reads_extras_launch_record_and_callbacks_and_leaves_other_options()
    {
        var line = HostCommandLine.Parse([
            "--settings", "s.json", "--extra", "token=abc=def", "--extra=lang=hi",
            "--launch-record", "/tmp/rec.json", "--launch-target", "LaunchReceiver",
            "--host-callback", "Board", "OnBackButtonPressed", "", "--host-callback", "Lobby", "GetRoomCodeFromScanner", "R 42",
        ]);
        // Only the first equals sign separates name and value, so token=abc=def keeps abc=def.
        Assert.Equal("abc=def", line.Extras["token"]);
        Assert.Equal("hi", line.Extras["lang"]);
        Assert.Equal("/tmp/rec.json", line.LaunchRecordPath);
        Assert.Equal("LaunchReceiver", line.LaunchTarget);
        Assert.Equal([new HostCallback("Board", "OnBackButtonPressed", ""), new HostCallback("Lobby", "GetRoomCodeFromScanner", "R 42")], line.Callbacks);
        Assert.Empty(line.Problems);
    }

    [Theory]
    [InlineData("--extra", "novalue")]
    [InlineData("--extra", "=v")]
    [InlineData("--host-callback", "OnlyObject")]
    [InlineData("--launch-record")]
    public void Malformed_options_are_reported_not_taken(params string[] args)
    {
        // Every case has one fault: no equals sign, an empty name, a missing method and argument,
        // or a missing path.
        var line = HostCommandLine.Parse(args);
        Assert.Empty(line.Extras);
        Assert.Empty(line.Callbacks);
        Assert.Null(line.LaunchRecordPath);
        Assert.Single(line.Problems);
    }
}
