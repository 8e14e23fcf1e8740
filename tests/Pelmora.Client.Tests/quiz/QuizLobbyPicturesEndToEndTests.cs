/*
 * Follows the lobby's pictures from the platform's quiz server to the screen and the disk. Start
 * gives the loader a temporary cache folder, loads the scene and waits for the intro's frames and
 * both cards' stills. The test then checks that the intro moves, was requested once and lies in
 * the cache. Dispose resets the shared platform's pictures and deletes the folder.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>The quiz lobby's pictures from the stand-in: the main contest's intro GIF decoded, playing and cached, the cards' stills in (the next launch from the cache is a road).</summary>
[Collection(QuizLane.Quiz)]
public sealed class QuizLobbyPicturesEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    /// <summary>
    /// Only the path, because the server's address is known at run time; the test joins the two to
    /// get the cache file's name.
    /// </summary>
    private const string Intro = "/pictures/quiz/main-intro.gif";
    private readonly string cache = Directory.CreateTempSubdirectory("pelmora-quiz-e2e-gifs-").FullName;

    public void Dispose()
    {
        platform.Control.Post("/quiz/pictures/reset", new { });
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>One start of the lobby: the main contest shown, its intro playing and the cards' pictures in.</summary>
    private QuizContestListing Start(QuizBed bed)
    {
        // Must come before the scene loads, since the intro is looked up in the cache folder as
        // soon as the list arrives.
        ImageLoader.For(bed.Statics.Engine).CacheFolder = cache;
        bed.Statics.Engine.Scenes.Register(StringConstants.ContestQuiz, () => QuizLobbyScene.Build());
        bed.Do(() => SceneManager.LoadScene(StringConstants.ContestQuiz));
        var listing = EngineObject.FindObjectOfType<QuizContestListing>()!;
        bed.Until(() => listing.m_Contest is not null && listing.introPlayer!.frames.Count > 0, "the main contest and its intro");
        var cards = EngineObject.FindObjectsOfType<GifPrefabController>();
        Assert.Equal(2, cards.Length);
        // The width tells the downloaded still from whatever the card showed before. The sprite
        // may still be null while the download is under way, hence the conditional access.
        bed.Until(() => cards.All(c => c.gifImg!.Sprite?.Texture.Width == 116), "the upcoming cards' pictures");
        Assert.All(cards, c => Assert.Equal(Pelmora.Platform.Rendering.Color.White, c.gifImg!.Color));
        return listing;
    }

    [Fact]
    public void The_intro_plays_and_is_written_to_the_cache_on_the_first_start()
    {
        platform.Control.Post("/quiz/lobby/reset", new { });
        var first = platform.Control.Mark;
        using (var bed = new QuizBed(platform))
        {
            var listing = Start(bed);
            Assert.EndsWith(Intro, listing.MainGifLink, StringComparison.Ordinal);
            Assert.Equal(6, listing.introPlayer!.frames.Count);
            // Playback is already running when the index is read, so the test compares two moments
            // instead of expecting a given frame.
            var frame = listing.introPlayer.index;
            bed.For(0.4);
            Assert.NotEqual(frame, listing.introPlayer.index);       // it plays
            bed.Do(() => listing.joiningSocket!.CloseSocket());
        }
        Assert.Single(platform.Control.Requests("quiz", Intro, first));
        Assert.True(File.Exists(Path.Combine(cache, ImageLoader.CacheFileName(platform.Address("quiz") + Intro))));
    }
}
