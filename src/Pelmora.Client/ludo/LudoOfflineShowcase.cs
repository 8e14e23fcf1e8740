using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// Two looks with no server behind them (the developers' look, and the window tests): an offline room in
/// play on one device, and the between-rounds panel of a multi-round contest with its countdown and cards.
/// </summary>
public static class LudoOfflineShowcase
{
    public const string OfflineScene = "LudoOfflineShowcase";
    public const string LeagueScene = "LudoLeaguePanelShowcase";

    public static void Register()
    {
        SceneManager.Register(OfflineScene, BuildOffline);
        SceneManager.Register(LeagueScene, BuildLeague);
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

    private static void BuildOffline()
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
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => s.Run = () =>
        {
            socket.GameInitializeEvent.Invoke(new GameSyncResponseData { data = state, statusCode = 200 });
            board.isGameRunning = false;
            board.CancelInvoke();
            OfflineGameLog.DeleteFile(board.savePath);
            if (!kept) PlayerPrefs.DeleteKey(OfflineGameLog.GameLogsKey);
        });
    }

    private static void BuildLeague()
    {
        var state = LudoBoardScenario.MidMatch();
        state.players = [state.players![0], state.players[2]];
        var socket = Socket(state);
        var board = LudoBoardScene.Build();
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => s.Run = () =>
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
        });
    }

    private static OngoingMatchesData Match(string id, GameState state, params (string name, int score, PlayerState s)[] players) => new()
    {
        gameId = id, state = state, player = [.. players.Select(p => new OngoingPlayerData { name = p.name, score = p.score, state = p.s })],
    };

    /// <summary>Runs the showcase's start once the scene is up.</summary>
    private sealed class ShowcaseStart : Component
    {
        public Action? Run;

        protected override void Start() => Run?.Invoke();
    }
}
