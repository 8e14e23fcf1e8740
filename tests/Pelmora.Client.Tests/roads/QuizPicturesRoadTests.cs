using Pelmora.Client.Tests.Quiz;
using Pelmora.Platform.UI;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Roads;

/// <summary>
/// The quiz lobby's pictures across two launches: the main contest's intro is kept in the data folder's picture
/// cache and shown from it on the next launch even when the server no longer serves it; the cards' stills are
/// fetched on each launch.
/// </summary>
[Collection(Pelmora.Client.Tests.Roads.TableRoads.Tables)]
public sealed class QuizPicturesRoadTests
{
    private const string Intro = "/pictures/quiz/main-intro.gif";

    /// <summary>The pictures drawn on the lobby: the intro's wide banner and the upcoming cards' stills.</summary>
    private static (int Intro, int Cards) Pictures(PlayerRoad road)
    {
        var drawn = road.DrawnItems().Where(d => d.Kind == "Texture").ToList();
        return (drawn.Count(d => d.Width == 500 && d.Height == 110), drawn.Count(d => d.Width == 145 && d.Height == 50));
    }

    private static void WaitForPictures(PlayerRoad road)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Pictures(road) != (1, 2) && DateTime.UtcNow < until) road.Frames(10);
        Assert.True(Pictures(road) == (1, 2), $"pictures drawn {Pictures(road)}\n{road.Describe()}");
    }

    [Fact]
    public void The_intro_comes_from_the_cache_on_the_next_launch_while_the_card_pictures_are_fetched_again()
    {
        using var platform = RoadPlatform.Start();
        var first = platform.Control.Mark;
        using var road = QuizRoadTests.OpenLobby(platform);
        WaitForPictures(road);
        Assert.Single(platform.Control.Requests("quiz", Intro, first));
        Assert.True(File.Exists(Path.Combine(road.DataFolder, "image-cache", ImageLoader.CacheFileName(platform.Address("quiz") + Intro))));

        // The server now serves no animation at all: the next launch must not need it.
        platform.Control.Post("/quiz/pictures/modes", new { name = "main-intro.gif", mode = "missing" });
        var second = platform.Control.Mark;
        road.Restart();
        road.WaitForScene(StringConstants.ContestQuiz, 30_000).WaitFor("ENDS IN ");
        WaitForPictures(road);
        Assert.Empty(platform.Control.Requests("quiz", Intro, second));
        Assert.Single(platform.Control.Requests("quiz", "/pictures/quiz/card-1.png", second));
    }
}
