/*
 * Checks the order in which FontLocator looks for a face, using a fake Query that notes the last
 * argument of each call and finds only "sans-serif".
 */
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Rendering;

[Collection("Engine")] // replaces the static fontconfig query
public sealed class FontLocatorTests
{
    [Fact]
    public void The_setting_wins_then_fontconfig_then_sans_serif()
    {
        var file = Path.GetTempFileName();
        var asked = new List<string>();
        var original = FontLocator.Query;
        try
        {
            FontLocator.Query = args => { asked.Add(args[^1]); return args[^1] == "sans-serif" ? file : null; };
            // An existing file's path is taken as it is, without a query.
            Assert.Equal(file, FontLocator.Resolve(file));
            Assert.Empty(asked);
            Assert.Equal(file, FontLocator.Resolve("No Such Family"));
            Assert.Equal(["No Such Family", "sans-serif"], asked);
            Assert.Null(FontLocator.ForCodepoint(0x20B9));
            // The code point is asked for in lower-case hex.
            Assert.Equal(":charset=20b9", asked[^1]);
        }
        finally
        {
            FontLocator.Query = original;
            File.Delete(file);
        }
    }
}
