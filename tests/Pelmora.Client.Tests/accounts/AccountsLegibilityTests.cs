/*
 * Checks the text of the home and the profile as it is drawn, not as the fields hold it. A test
 * brings the home up through PanelsBed.Home, lets the host draw, and reads the drawn runs back
 * with their sizes and rectangles. The constructor sets the window size before any dashboard is
 * loaded, so the layout under test is the 540×960 one.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>What the dashboard and its profile draw in the 540×960 window: sizes a player can read, a long name kept clear of Edit.</summary>
[Collection("Engine")]
public sealed class AccountsLegibilityTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public AccountsLegibilityTests() => bed.Host.SetScreenSize(540, 960);

    public void Dispose() => bed.Dispose();

    private IReadOnlyList<DrawnText> Texts() => bed.Host.Reader.Texts();

    /// <summary>The right edge of a drawn run (the headless text engine advances each letter by half the size).</summary>
    private static float Right(DrawnText t) => t.Rect.X + t.Text.Length * t.Size * MonospaceTextEngine.AdvanceFactor;

    [Fact]
    public void Every_tile_shows_its_times_played_whole_and_no_home_text_is_under_14_px()
    {
        bed.Home();
        bed.Host.Step();
        var played = Texts().Where(t => t.Text.Contains("Played", StringComparison.Ordinal)).ToList();
        // One caption for each of the four games. The exact match after it fails if a caption is
        // shortened or broken into several runs.
        Assert.Equal(4, played.Count);
        Assert.All(played, t => Assert.Equal("Times Played", t.Text));
        var small = Texts().Where(t => t.Size < 14).Select(t => $"'{t.Text}' {t.Size} px").ToList();
        Assert.True(small.Count == 0, "under 14 px: " + string.Join(", ", small));
    }

    [Theory]
    [InlineData("Asha")]
    [InlineData("Aishwarya Venkataraman Subramaniam Iyer 40")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW")]
    public void A_profile_name_of_any_length_ends_before_the_edit_button(string name)
    {
        var d = bed.Home();
        // Set before the tap, because opening the panel asks for the profile. The quotes are part
        // of the search text, so the value is replaced as a whole.
        bed.Reply(StringConstants.UserProfileDetailsUrl, PanelsBed.Profile.Replace("\"Asha\"", "\"" + name + "\"", StringComparison.Ordinal));
        bed.Tap(d._profileButton!);
        var p = PanelsBed.Panel<UserProfile>(d._profilePanel);
        bed.Until(() => p._userName!.Value.Length > 0, "profile filled");
        bed.Settle();

        var edit = p._editUserNameButton!.RectTransform().WorldRect;
        // The field's value is already the shortened text, so it is matched against the drawn run
        // rather than against the full name.
        var drawn = Texts().Single(t => t.Text == p._userName!.Value);
        Assert.True(Right(drawn) <= edit.XMin, $"'{drawn.Text}' ends at {Right(drawn)}, Edit starts at {edit.XMin}");
        // With the dots trimmed, what is left must be the beginning of the name: "Aishwarya V..."
        // passes as "Aishwarya V".
        Assert.StartsWith(drawn.Text.TrimEnd('.'), name, StringComparison.Ordinal);
        if (drawn.Text != name) Assert.EndsWith("...", drawn.Text);
    }
}
