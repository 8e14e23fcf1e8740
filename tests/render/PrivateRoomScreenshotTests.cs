namespace Pelmora.Render.Tests;

/// <summary>
/// The join confirmation and the private-room screens rendered in a window, each filled as a server reply
/// fills it (developer scenes, no network): the create page, the full room under the start counter, the join
/// preview and the offline joiner's "Game starts on …". A room that fills hides its waiting page and shows the
/// counter alone over the listing, so that shot finds the shade of the counter where the waiting card would be.
/// </summary>
public sealed class PrivateRoomScreenshotTests
{
    private static readonly (int r, int g, int b) Card = (250, 250, 252), Green = (35, 151, 70), Blue = (60, 90, 170), Red = (190, 50, 50);

    private static StbImageSharp.ImageResult Shot(string scene) => WindowShot.Capture("DevTest_" + scene, 40, "--dev").Image;

    private static void Near(StbImageSharp.ImageResult image, string what, int x, int y, (int r, int g, int b) c) => image.AssertNear(what, x, y, c.r, c.g, c.b);

    [Fact]
    public void The_confirmation_shows_its_amounts_with_join_and_close()
    {
        var image = Shot("ContestListing_Confirmation");
        Near(image, "fee window", 270, 340, Card);
        Near(image, "join button", 180, 615, Green);
        Near(image, "close button", 180, 680, Red);
    }

    [Fact]
    public void The_create_page_has_its_fee_field_and_create_button()
    {
        var image = Shot("PrivateRoom_Create");
        Near(image, "page", 270, 650, Card);
        Near(image, "create button", 160, 515, Green);
        Near(image, "back button", 70, 290, Blue);
    }

    [Fact]
    public void A_full_room_counts_down_on_its_ring()
    {
        var image = Shot("PrivateRoom_FullRoom");
        Near(image, "ring", 215, 480, Green);
        Near(image, "shade over the listing", 270, 800, (5, 8, 15));
    }

    [Fact]
    public void The_waiting_rooms_lifetime_ring_is_round_while_it_runs()
    {
        // A partly filled ring is drawn as a textured fan: its corners stay the page's, not the ring's colour.
        var image = Shot("PrivateRoom_Waiting");
        Near(image, "ring", 250, 360, Green);
        Near(image, "page at the ring's corner", 231, 336, Card);
    }

    [Fact]
    public void The_join_preview_shows_prize_entry_and_the_join_button()
    {
        var image = Shot("PrivateRoom_JoinPreview");
        Near(image, "page", 270, 650, Card);
        Near(image, "join button", 160, 585, Green);
    }

    [Fact]
    public void The_offline_joiner_is_told_on_whose_phone_the_game_starts()
    {
        var image = Shot("PrivateRoom_OfflineJoined");
        Near(image, "page", 270, 650, Card);
        Near(image, "ok button", 160, 535, Blue);
    }
}
