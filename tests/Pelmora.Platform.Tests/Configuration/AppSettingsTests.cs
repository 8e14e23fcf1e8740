/*
 * Checks that settings merge JSON with environment variables passed in as a dictionary, which
 * keeps the tests independent of the real environment.
 */
using Pelmora.Platform.Configuration;

namespace Pelmora.Platform.Tests.Configuration;

public sealed class AppSettingsTests
{
    [Fact]
    public void Nested_sections_are_read_as_paths_and_environment_variables_win()
    {
        // The reader must accept the comment and the trailing comma. PELMORA__Api__Base loses its
        // prefix and its double underscore becomes a colon, giving Api:Base; OTHER has no prefix
        // and is ignored.
        var s = AppSettings.FromJson(
            "{ // comment\n \"Api\": {\"Base\": \"https://a\", \"Timeout\": 30, \"On\": true, \"List\": [\"x\", \"y\"]}, }",
            new Dictionary<string, string?> { ["PELMORA__Api__Base"] = "https://b", ["OTHER"] = "z" });
        Assert.Equal("https://b", s.Get("Api:Base"));
        Assert.Equal(30, s.GetInt("api:timeout", 0));
        Assert.True(s.GetBool("Api:On", false));
        Assert.Equal("y", s.Get("Api:List:1"));
        Assert.Null(s.Get("OTHER"));
        Assert.Equal("fallback", s.Get("Missing", "fallback"));
        Assert.Throws<KeyNotFoundException>(() => s.Require("Missing"));
    }

    [Fact]
    public void A_missing_file_gives_empty_settings()
    {
        var s = AppSettings.FromFile("/nonexistent/settings.json", new Dictionary<string, string?>());
        Assert.Empty(s.All);
    }
}
