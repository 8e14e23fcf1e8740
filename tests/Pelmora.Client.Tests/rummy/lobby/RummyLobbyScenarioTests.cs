using System.Text.Json;
using Pelmora.Platform.UI;
using Rummy;
using static Pelmora.Client.Tests.Rummy.Lobby.RummyListings;

namespace Pelmora.Client.Tests.Rummy.Lobby;

/// <summary>
/// The lobby's scenario on the headless host against a local Rummy server: once its cards are laid out it finds
/// the parts it probes (a renamed part fails here, not only in the window tests) and its points lie on the screen.
/// </summary>
[Collection("Engine")]
public sealed class RummyLobbyScenarioTests : IDisposable
{
    private readonly RummyLobbyBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void The_listing_publishes_its_header_mode_chip_and_card_points_on_the_screen()
    {
        var now = bed.Listing.Device.Now.ToUnixTimeMilliseconds();
        bed.ServeListing(_ => Envelope(now, [Category("1", "Practice", "No fee", 1), Category("2", "Point Rummy", "Two players", 2)],
            [Contest("1", "1", now, sort: 1), Contest("half", "2", now, pointsvalue: 0.5f, sort: 2, bonus: 10)]));
        ShowcaseProbes.Begin();
        RummyLobbyScenario.Open(1, tapPaid: false);
        bed.Until(() => ShowcaseProbes.Count > 0, "the scenario's points");
        var file = Path.GetTempFileName();
        try
        {
            ShowcaseProbes.Write(bed.Host.Engine, file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var (width, height) = (doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
            var probes = doc.RootElement.GetProperty("probes").EnumerateArray().ToList();
            Assert.Equal(8, probes.Count);
            Assert.All(probes, p => Assert.True(p.GetProperty("x").GetInt32() is var x && x >= 0 && x < width
                && p.GetProperty("y").GetInt32() is var y && y >= 0 && y < height, $"'{p.GetProperty("name").GetString()}' lies off the screen"));
        }
        finally { File.Delete(file); }
    }
}
