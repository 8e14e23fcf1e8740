using System.Text.Json;
using Pelmora.Client.Tests.LocalPlatform;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual;

/// <summary>
/// A casual match through the stand-in (fruit slicing, knife hit): the mode-selection bed on the real
/// dashboard, quick boards, the latest board's state, and the road from the dashboard's tile into the scene.
/// The board still running at the end is stopped, so its pushes never reach the next test.
/// </summary>
internal class CasualRoad : IDisposable
{
    public readonly ModesBed Bed;
    protected readonly LocalPlatformFixture Platform;
    private readonly string kind;
    private readonly int gameId;

    protected CasualRoad(LocalPlatformFixture platform, int gameId, string kind, double balance)
    {
        Platform = platform;
        this.kind = kind;
        this.gameId = gameId;
        Bed = new ModesBed(platform, gameId: gameId, balance: balance, realBoard: true);
        platform.Control.Post("/casual/score-rules/clear", new { });
        platform.Control.Post("/casual/" + kind + "/settings", new { gameTime = 60000, preStartMs = 300, botEveryMs = 600 });
    }

    public JsonElement Board() => Platform.Control.Get("/casual/" + kind + "/boards/latest?userId=" + ModesBed.UserId);

    public string BoardId => Board().GetProperty("_id").GetString()!;

    public int ServerScore(bool own) =>
        Board().GetProperty("players").EnumerateArray().Single(p => (p.GetProperty("userId").GetString() == ModesBed.UserId) == own).GetProperty("score").GetInt32();

    /// <summary>The distinct own event ids the board counted.</summary>
    public IEnumerable<int> Received => Board().GetProperty("received").EnumerateArray().Select(e => e.GetProperty("eventId").GetInt32()).Distinct().Order();

    public void Control(string what, object body) => Platform.Control.Post("/casual/boards/" + BoardId + "/" + what, body);

    /// <summary>From the dashboard's tile to a started match in the scene, coin contests by the entry panel.</summary>
    protected void StartFromTheTile(string tileName, string scene, bool coin, Func<bool> started)
    {
        Bed.Shell.LoadDashboard();
        Bed.Shell.UntilHome();
        var tile = Bed.Shell.Dashboard._gamesList.Single(t => t._gameNameText!.Value == tileName);
        Bed.Shell.Tap(tile._playButton!);
        Bed.Until(() => Bed.ActiveScene == StringConstants.ModeSelection && Bed.Modes is not null, "mode selection");
        var modes = Bed.Modes;
        Bed.Until(() => modes._coinMode!.GameObject.ActiveSelf && !Bed.LoaderShown, "the modes listed");
        Assert.Equal(gameId, GamesAssistant.gameID);
        if (coin)
        {
            Bed.Tap(modes._coinMode!);
            Bed.Tap(Bed.Amount._startButton!);
        }
        else Bed.Tap(modes._freemode!);
        Bed.Until(() => Bed.ActiveScene == scene && started(), "the " + kind + " match started", 30000);
    }

    public virtual void Dispose()
    {
        try { Control("end-clock", new { }); }
        catch (InvalidOperationException) { } // no board, or already over
        Bed.Dispose();
    }
}
