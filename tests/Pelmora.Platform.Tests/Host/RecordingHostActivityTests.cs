/*
 * Checks the recording host used in place of a real one: it keeps calls in order with their
 * arguments, gives prepared answers, and throws for methods told to fail until they are healed.
 */
using Pelmora.Platform.Host;

namespace Pelmora.Platform.Tests.Host;

public sealed class RecordingHostActivityTests
{
    [Fact]
    public void Records_calls_with_arguments_answers_per_method_and_fails_on_demand()
    {
        var host = new RecordingHostActivity().Returns("getXToken", "xt").Fails("updateCoins");

        host.Call("ShouldOpenGame", 5, true);
        Assert.Equal("xt", host.CallString("getXToken"));
        Assert.Null(host.CallString("getDeviceId"));
        Assert.Throws<InvalidOperationException>(() => host.Call("updateCoins", 12.5));

        // The failed updateCoins is in the list too, so a call is recorded even when it throws.
        Assert.Equal(["ShouldOpenGame", "getXToken", "getDeviceId", "updateCoins"], host.Calls.Select(c => c.Method));
        Assert.Equal(new object?[] { 5, true }, host.Calls[0].Args);
        Assert.Equal(12.5, host.CallsOf("updateCoins").Single().Args[0]);

        host.Heals("updateCoins");
        host.Call("updateCoins", 1.0);
        Assert.Equal(2, host.CallsOf("updateCoins").Count());
    }
}
