using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using static Pelmora.Platform.UI.ScenarioParts;

namespace ServerLudo;

/// <summary>
/// Two looks of the Ludo board with stand-in data and no server: an offline room in play on one device, and the
/// between-rounds panel of a multi-round contest with its countdown and match cards. The showcase and the window
/// tests open them from here; each publishes, once it shows, the points whose colour the board's parts give it.
/// </summary>
public static class LudoOfflineScenario
{
    /// <summary>Two players on one device, the guest to roll with a turn already skipped.</summary>
    public static void OpenOffline()
    {
        GamesAssistant.Asset.ludoGameMode = LudoGameMode.offline;
        GamesAssistant.Asset.ludoGameType = LudoGameType.classic;
        GamesAssistant.Asset.PrizeBreakup = new GetContestResponse<PrizeBreakups> { data = new PrizeBreakups { breakup = [new Breakup { wf = 1, wt = 1, wa = 90 }] } };
        var state = new GameSyncData
        {
            _id = "showcase-offline", state = GameState.RUNNING, phase = GamePhase.ROLL_DICE, turnIndex = 2, turnTime = 30000, capacity = 2, roomId = 5001,
            players =
            [
                new PlayerData { id = "s1", userId = LudoBoardScenario.OwnUserId, name = "Asha", pos = 0, color = ColorGroup.Red, pawnStack = [-1, 9, 30, 100], state = PlayerState.PLAYING },
                new PlayerData { id = "s2", userId = "showcase-guest", name = "Binod", pos = 2, color = ColorGroup.Yellow, pawnStack = [1, 22, -1, -1], state = PlayerState.PLAYING, skip = 1 },
            ],
        };
        var socket = Socket(state);
        var board = LudoBoardScene.Build();
        // The look only: nothing of it is kept as a room to resume.
        var kept = PlayerPrefs.HasKey(OfflineGameLog.GameLogsKey);
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => s.Run = () =>
        {
            socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            board.isGameRunning = false;
            board.CancelInvoke();
            OfflineGameLog.DeleteFile(board.savePath);
            if (!kept) PlayerPrefs.DeleteKey(OfflineGameLog.GameLogsKey);
            PublishOffline();
        });
    }

    /// <summary>The board's match between rounds: the next round 95 s away, one match running and two finished.</summary>
    public static void OpenLeaguePanel()
    {
        var state = LudoBoardScenario.MidMatch();
        state.players = [state.players![0], state.players[2]];
        var socket = Socket(state);
        var board = LudoBoardScene.Build();
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => s.Run = () =>
        {
            socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            board.OnTournamentSyncData(95_000);
            board.SetOngoingMatchesData(new OngoingMatches
            {
                data =
                [
                    Match("m1", GameState.FINISHED, ("Asha", 212, PlayerState.WON), ("Meera", 140, PlayerState.LOST)),
                    Match("m2", GameState.RUNNING, ("Ravi Kumar Sharma", 0, PlayerState.PLAYING), ("Kabir", 0, PlayerState.PLAYING)),
                    Match("m3", GameState.FINISHED, ("Devika", 96, PlayerState.LOST), ("Tanvir", 180, PlayerState.WON)),
                ],
            });
            PublishLeaguePanel(board.finalPanelStats!);
        });
    }

    private static GameComSocketLudo Socket(GameSyncData state)
    {
        GamesAssistant.gameID = 1;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, LudoBoardScenario.OwnUserId);
        var socket = GameComSocketLudo.Instance ?? new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        socket._gameSyncData = state;
        socket._mPlayer = state.players![0];
        return socket;
    }

    private static OngoingMatchesData Match(string id, GameState state, params (string name, int score, PlayerState s)[] players) => new()
    {
        gameId = id, state = state, player = [.. players.Select(p => new OngoingPlayerData { name = p.name, score = p.score, state = p.s })],
    };

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    // The offline points lie in the middle of their parts; the window test counts the pixels of its colour around each.
    private static void PublishOffline()
    {
        ShowcaseProbes.Begin();
        // The guest plays the yellow seat, across the board from the own red one.
        ShowcaseProbes.AtFraction("the guest's dice", Part("Player3", "Dice"), Middle, LudoBoardArt.DiceGlow);
        ShowcaseProbes.AtFraction("a red pawn on the ring", Part("PawnR1"), Middle, LudoBoardArt.Red);
        ShowcaseProbes.AtFraction("a yellow pawn on its start square", Part("PawnY0"), Middle, LudoBoardArt.Yellow);
        ShowcaseProbes.AtFraction("the red pawn at home", Part("PawnR3"), Middle, LudoBoardArt.Red);
        // A yard of a colour nobody plays, and the colour its pawns would show.
        ShowcaseProbes.AtFraction("the green yard", Part("Yard1"), Middle, LudoBoardArt.Green);
        ShowcaseProbes.AtFraction("the guest's first skip", Part("Player3", "PlayerDetails/SkipDot0"), Middle, Part("Player3").GetComponent<LudoPlayer>()!.Red);
        ShowcaseProbes.AtFraction("the own seat card", Part("Player1"), Middle, Color.White);
    }

    private static void PublishLeaguePanel(TournamentFinalPanelStats stats)
    {
        ShowcaseProbes.Begin();
        // The cards in the order shown: the running match, then the two finished ones.
        var running = stats.playerList[1];
        var won = stats.playerList[0];
        ShowcaseProbes.AtFraction("the countdown", stats.TournamentNextRoundTimer!.GameObject, Middle, stats._colorRed);
        ShowcaseProbes.AtFraction("a match card", stats.playerList[2].GameObject, new Vector2(0.965f, 0.64f), LeaguePanelsLook.CardColor);
        ShowcaseProbes.AtFraction("the winner's ring", won.players[0].CircleHighlight!, Middle, stats._colorGreen);
        ShowcaseProbes.AtFraction("the winner's score", won.players[0].PlayerScore!.GameObject, Middle, stats._colorGreen);
        ShowcaseProbes.AtFraction("the other score", won.players[1].PlayerScore!.GameObject, Middle, stats._colorRed);
        ShowcaseProbes.AtFraction("the running match's loader", running.Loader!, Middle, LeaguePanelsLook.LoaderColor);
        // Between the running match's two score loaders.
        ShowcaseProbes.AtFraction("the running match's score loaders", running.GameObject, new Vector2(0.756f, 0.52f), LeaguePanelsLook.Button);
        ShowcaseProbes.AtFraction("the panel's heading", Part("Heading"), Middle, Color.White);
    }

    /// <summary>Runs the scenario's start once the scene is up.</summary>
    private sealed class ScenarioStart : Component
    {
        public Action? Run;

        protected override void Start() => Run?.Invoke();
    }
}
