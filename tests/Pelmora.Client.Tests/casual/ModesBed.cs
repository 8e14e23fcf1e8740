using Pelmora.Client.Tests.Core;
using Pelmora.Client.Tests.Accounts;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Client.Tests.Match;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual;

/// <summary>
/// Mode selection against the stand-in: the headless host of the shell with the stand-in's addresses, the
/// demo player's session, the real "ModeSelection" scene, stand-ins of "Dashboard" and (unless asked for the real
/// one) the board scene, and
/// frames paced at real time (the stand-in's bots and timers are real), or in lockstep with a stand-in on a manual
/// clock. The game socket is the persistent one
/// mode selection makes on first use.
/// </summary>
internal sealed class ModesBed : IDisposable
{
    public const string Session = "e2e-modes-session";
    public const string UserId = "u1001";

    public readonly AccountsBed Shell = new();
    public readonly LocalPlatformFixture Platform;
    private readonly IBedFrames frames;

    public ModesBed(LocalPlatformFixture platform, int gameId = 1, double balance = 500, bool realBoard = false)
    {
        Platform = platform;
        void Advance(double dt) => Shell.Host.Step(dt);
        string Diagnostics() => $"client log tail:\n{string.Join("\n", Shell.LogLines.TakeLast(25))}\nstand-in:\n{Platform.Output}";
        frames = LockstepFrames.For(platform, Advance, Diagnostics, () => new RealTimeFrames(Advance, Diagnostics));
        platform.Control.Post("/contests/modes/reset", new { });
        platform.Control.SetState("players.u1001.balance", balance);
        platform.Control.SetState("sessions." + Session, new { userId = UserId, kind = "free", issued = 0 });
        // The shell's footing already keeps the client's console on.
        platform.ApplyTo(AppSettings.Current);
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = gameId;
        GameComSocketLudo.isGameStarted = false;
        NetworkConstant.GameServerIP = null;
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer " + Session);
        PlayerPrefs.SetString(StringConstants.Pp_XToken, "Bearer host-second");
        PlayerPrefs.SetString(StringConstants.Pp_UserID, UserId.ToUpperInvariant());
        PlayerPrefs.DeleteKey(StringConstants.Pp_BoardId);
        var scenes = Shell.Engine.Scenes;
        ModeSelectionScene.Register();
        // The real road keeps the shell's own dashboard, whose Ludo tile opens mode selection.
        if (!realBoard) scenes.Register(StringConstants.Dashboard, () => new GameObject("DashboardStandIn"));
        if (realBoard) LudoBoardScene.Register();
        else scenes.Register(StringConstants.LudoPelmora_LudoBoard, () => new GameObject("Board"));
    }

    /// <summary>Opens "ModeSelection" as a tile does: the loader up, then the scene.</summary>
    public ModesManager Open()
    {
        Shell.Call(() =>
        {
            Shell.Overlay.EnableLoader();
            SceneManager.LoadScene(StringConstants.ModeSelection);
        });
        Step();
        return Modes;
    }

    public ModesManager Modes => EngineObject.FindObjectOfType<ModesManager>(includeInactive: true)!;
    public AmountSelection Amount => EngineObject.FindObjectOfType<AmountSelection>(includeInactive: true)!;
    public MatchmakingController Matchmaking => EngineObject.FindObjectOfType<MatchmakingController>(includeInactive: true)!;
    public GameComSocketLudo? Socket => GameComSocketLudo.Instance;
    public LudoGameManager? Board => EngineObject.FindObjectOfType<LudoGameManager>();
    public string ActiveScene => SceneManager.GetActiveScene().Name;
    public LoaderManager Overlay => Shell.Overlay;
    public bool LoaderShown => Shell.LoaderShown;
    public bool RetryShown => Shell.RetryShown;

    /// <summary>One frame of the real time since the last (or of the lockstep's length).</summary>
    public void Step() => frames.Step();

    /// <summary>Moves the frame clock on at once (a time-out the test does not wait for in real time).</summary>
    public void Jump(double seconds) => frames.Jump(seconds);

    public void Until(Func<bool> condition, string what, int realTimeoutMs = 20000) => frames.Until(condition, what, realTimeoutMs);

    public void For(double seconds) => frames.For(seconds);

    /// <summary>Taps as a player does, once the loader has gone.</summary>
    public void Tap(Button button)
    {
        Until(() => !LoaderShown, "loader hidden before a tap");
        Shell.Host.Tap(button.GameObject);
        Step();
    }

    public void TapRetry()
    {
        Shell.TapRetry();
        Step();
    }

    /// <summary>The requests of one of the mode-selection paths since a mark.</summary>
    public IReadOnlyList<Received> Requests(string path, long since) => Platform.Control.Requests("contests", path, since);

    public IReadOnlyList<Received> Emits(string eventName, long since) =>
        Platform.Control.Emits(eventName, since).Where(e => e.UserId == UserId).ToList();

    public void Dispose()
    {
        Socket?.CloseSocket();
        NetworkConstant.GameServerIP = null;
        GamesAssistant.gameID = 0;
        Shell.Dispose();
        // The stand-in pushes by player: a board of this test still running would reach the next test's socket.
        foreach (var subscription in Platform.Control.Get("/contests/modes").GetProperty("subscriptions").EnumerateObject())
        {
            var board = subscription.Value.GetProperty("gameId").GetString();
            try { Platform.Control.Post("/ludo/boards/" + board + "/leave", new { userId = UserId }); }
            catch (InvalidOperationException) { } // not seated, or already over
        }
        Platform.Control.Post("/contests/modes/reset", new { });
        Platform.Control.SetState("players.u1001.balance", 500);
        Platform.Control.ClearFixtures();
    }
}
