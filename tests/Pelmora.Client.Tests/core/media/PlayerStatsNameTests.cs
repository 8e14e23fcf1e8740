using ServerLudo;

namespace Pelmora.Client.Tests.Core.Media;

public sealed class PlayerStatsNameTests
{
    [Theory]
    [InlineData("abcdefghijklmno", "abcdefghijklmno")]         // exactly 15: whole
    [InlineData("abcdefghijklmnop", "Abcdefghijklmnop...")]    // 16: first upper-cased, all 16 letters, dots
    [InlineData(" bcdefghijklmnopq", "bcdefghijklmnop...")]    // a leading blank is dropped
    [InlineData("", "")]
    public void Long_names_are_cut_after_sixteen_characters(string name, string shown) =>
        Assert.Equal(shown, PlayerStats.ShortName(name));
}
