namespace Pelmora.Client.Tests.Core.Media;

public sealed class CountdownTextTests
{
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3725, "02:05")] // the hour is not shown
    [InlineData(1, "00:01")]
    [InlineData(0, "00:00")]
    [InlineData(-1, "00:00")]
    [InlineData(1e15, "46:40")] // far beyond a time span's range: still a text, no overflow
    public void Formats_minutes_within_the_hour_and_seconds(double seconds, string expected) =>
        Assert.Equal(expected, CountdownText.Format(seconds));
}
