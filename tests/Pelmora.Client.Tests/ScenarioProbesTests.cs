/*
 * Loads one showcase scene per theory row on a headless engine, lets it run, and checks the list
 * of probe points that ShowcaseProbes writes out as JSON. xunit builds a new instance for each
 * row, so the constructor and Dispose bracket every scene and keep static state from leaking into
 * the next one. Within a row the order is fixed: register the scenes, load one by name, step
 * frames, write the probes, read them back.
 */
using System.Text.Json;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests;

/// <summary>
/// The screens' scenarios on the headless host: each finds the parts it probes (a renamed part fails here, not only
/// in the window tests) and publishes points that lie on the screen.
/// </summary>
[Collection("Engine")]
public sealed class ScenarioProbesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public ScenarioProbesTests()
    {
        // Comes before the assignments below because the client's static state lives per engine,
        // and they are meant for this host's engine.
        host.Engine.MakeCurrent();
        // The JSON object and the dictionary are both empty, so this test supplies no setting of
        // its own.
        AppSettings.Current = AppSettings.FromJson("{}", new Dictionary<string, string?>());
        LogCreator.Instance = new LogCreator();
        StaticUrlScript.isLoggerEnabled = false;
        GamesAssistant.Asset = new GamesAssistant();
    }

    public void Dispose()
    {
        // The null check covers rows that leave no Ludo socket instance behind.
        ServerLudo.GameComSocketLudo.Instance?.CloseSocket();
        GamesAssistant.gameID = 0;
        AppSettings.Current = new AppSettings();
    }

    /// <summary>
    /// Each row pairs a scene name with the exact number of points it must publish. Adding or
    /// removing a point in a showcase means changing its number here: the English quiz row fails
    /// with 6 or 8 points as well as with none.
    /// </summary>
    [Theory]
    [InlineData(ServerLudo.LudoBoardShowcase.SceneName, 13)]
    [InlineData(global::Rummy.RummyTableShowcase.SceneName, 11)]
    [InlineData(QuizShowcase.English, 7)]
    [InlineData(QuizShowcase.Wrong, 5)]
    [InlineData(QuizShowcase.Over, 5)]
    [InlineData(NewSnakeAndLadder.SnakeBoardShowcase.ContestScene, 11)]
    [InlineData(NewSnakeAndLadder.SnakeBoardShowcase.LeagueScene, 6)]
    [InlineData(NewSnakeAndLadder.SnakeResultShowcase.CoinWin, 10)]
    [InlineData(NewSnakeAndLadder.SnakeResultShowcase.LossOffer, 9)]
    [InlineData(NewSnakeAndLadder.SnakeResultShowcase.League, 4)]
    [InlineData(ServerLudo.LudoResultShowcase.SceneName, 10)]
    [InlineData(ServerLudo.LudoOfflineShowcase.OfflineScene, 7)]
    [InlineData(ServerLudo.LudoOfflineShowcase.LeagueScene, 8)]
    [InlineData(global::Rummy.RummyMenuScene.Menu, 5)]
    [InlineData(global::Rummy.RummyMenuScene.MenuVariant, 3)]
    [InlineData(global::Rummy.RummyMenuScene.MenuTable, 7)]
    [InlineData(global::Rummy.RummyMenuScene.Help, 6)]
    [InlineData(SnakeAndLadder.SnakeAndLadderShowcase.MidMatch, 9)]
    [InlineData(SnakeAndLadder.SnakeAndLadderShowcase.Choose, 4)]
    [InlineData(SnakeAndLadder.SnakeAndLadderShowcase.Result, 5)]
    [InlineData(global::Rummy.MeldBenchScene.SceneName, 6)]
    [InlineData(global::Rummy.RummyTableEndShowcase.Toss, 4)]
    [InlineData(global::Rummy.RummyTableEndShowcase.Rings, 2)]
    [InlineData(global::Rummy.RummyTableEndShowcase.PointResult, 7)]
    [InlineData(global::Rummy.RummyTableEndShowcase.DealResult, 7)]
    [InlineData(global::Rummy.RummyTableEndShowcase.Menu, 3)]
    [InlineData(MatchmakingController.ShowcaseSceneName, 6)]
    [InlineData(FruitSliceShowcase.SceneName, 9)]
    [InlineData(FruitSliceShowcase.ResultSceneName, 5)]
    [InlineData(KnifeHitShowcase.SceneName, 5)]
    [InlineData(KnifeHitShowcase.ResultSceneName, 4)]
    [InlineData(KnifeHitShowcase.BoardSceneName, 3)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.Confirmation, 3)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.Create, 3)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.FullRoom, 2)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.WaitingRoom, 2)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.JoinPreview, 2)]
    [InlineData(ServerLudo.PrivateRoomDevScenes.OfflineJoined, 2)]
    public void A_scenario_publishes_each_of_its_points_on_the_screen(string scene, int points)
    {
        // A row carries only a scene name, so all the showcases are registered each time, and this
        // has to happen before LoadScene looks the name up.
        ServerLudo.LudoBoardShowcase.Register();
        global::Rummy.RummyTableShowcase.Register();
        QuizShowcase.Register();
        NewSnakeAndLadder.SnakeBoardShowcase.Register();
        NewSnakeAndLadder.SnakeResultShowcase.Register();
        global::Rummy.RummyMenuScene.Register(host.Engine.Scenes);
        SnakeAndLadder.SnakeAndLadderShowcase.Register();
        global::Rummy.MeldBenchScene.Register(host.Engine.Scenes);
        global::Rummy.RummyTableEndShowcase.Register();
        MatchmakingController.Register(host.Engine.Scenes);
        FruitSliceShowcase.Register();
        KnifeHitShowcase.Register();
        ServerLudo.PrivateRoomDevScenes.Register(host.Engine.Scenes);
        SceneManager.LoadScene(scene);
        // Long enough for the walked scenarios (the Rummy menu) to reach their step.
        host.StepFrames(150);
        // GetTempFileName creates the file on disk, hence the delete in the finally block even
        // when an assertion fails.
        var file = Path.GetTempFileName();
        try
        {
            ShowcaseProbes.Write(host.Engine, file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // The elements read from the document stay valid only until it is disposed, which
            // happens at the end of this try block.
            var probes = doc.RootElement.GetProperty("probes").EnumerateArray().ToList();
            // Checked before the positions because Assert.All passes on an empty list.
            Assert.Equal(points, probes.Count);
            var (width, height) = (doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
            // Zero is inside and the size itself is outside: at a width of 1280, x may run from 0
            // to 1279. The "is var" patterns always match and only name the value for the
            // comparison.
            Assert.All(probes, p => Assert.True(p.GetProperty("x").GetInt32() is var x && x >= 0 && x < width
                && p.GetProperty("y").GetInt32() is var y && y >= 0 && y < height, $"'{p.GetProperty("name").GetString()}' lies off the screen"));
        }
        finally { File.Delete(file); }
    }
}
