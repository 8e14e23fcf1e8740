namespace Pelmora.Render.Tests;

/// <summary>
/// The join confirmation and the private-room screens rendered in a window, each filled as a server reply
/// fills it (developer scenes, no network): the create page, the full room under the start counter, the join
/// preview and the offline joiner's "Game starts on …". A room that fills hides its waiting page and shows the
/// counter alone over the listing, so that shot finds the shade of the counter where the waiting card would be.
/// </summary>
public sealed class PrivateRoomScreenshotTests
{
    // The scenario publishes each point with the colour the screen's part gives it.
    [Theory]
    [InlineData("ContestListing_Confirmation", new[] { "fee window", "join button", "close button" })]
    [InlineData("PrivateRoom_Create", new[] { "page", "create button", "back button" })]
    [InlineData("PrivateRoom_FullRoom", new[] { "ring", "shade over the listing" })]
    // A partly filled ring is drawn as a textured fan: its corners stay the page's, not the ring's colour.
    [InlineData("PrivateRoom_Waiting", new[] { "ring", "page at the ring's corner" })]
    [InlineData("PrivateRoom_JoinPreview", new[] { "page", "join button" })]
    [InlineData("PrivateRoom_OfflineJoined", new[] { "page", "ok button" })]
    public void Each_room_screen_shows_its_parts(string scene, string[] points)
    {
        var shot = WindowShot.Capture("DevTest_" + scene, 40, "--dev");
        Assert.Equal(points, shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }
}
