using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

/// <summary>
/// "Knife Hit" held for the window's shots: the match started with two players on a target carrying placed knives
/// and an apple, the HUD's knife icons, clock and stage ("KnifeHitShowcase"); or the result of a won coin
/// match ("KnifeHitResultShowcase").
/// </summary>
public static class KnifeHitShowcase
{
    public const string SceneName = "KnifeHitShowcase";
    public const string ResultSceneName = "KnifeHitResultShowcase";
    public const string OwnUserId = "showcase-own";

    /// <summary>The stage shown: its target carries an apple.</summary>
    public const int ShownStage = 1;

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build(result: false));
        SceneManager.Register(ResultSceneName, () => Build(result: true));
    }

    private static void Build(bool result)
    {
        GamesAssistant.gameID = 3;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        KnifeHitScene.Seed = 5;
        var network = KnifeHitScene.Build();
        KnifeHitScene.Seed = null;
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => { s.Network = network; s.Result = result; });
    }

    public static List<PlayerData> Players() =>
    [
        new() { userId = "showcase-other", name = "Riya", score = 7, imgUrl = "" },
        new() { userId = OwnUserId, name = "Demo Player", score = 11, imgUrl = "" },
    ];

    private sealed class ShowcaseStart : Component
    {
        public KnifeHitNetwork? Network;
        public bool Result;

        protected override void Start()
        {
            if (Network is not { } n) return;
            n.SetGameData(Players());
            n.SetGameIds("500654");
            if (Result)
            {
                n.SetResultData(new GameSyncData
                {
                    state = GameState.FINISHED, contestType = ModeType.Coin, ja = 25, roomId = 500654,
                    players =
                    [
                        new() { userId = "showcase-other", name = "Riya", score = 7, rank = 2, state = PlayerState.LOST, imgUrl = "" },
                        new() { userId = OwnUserId, name = "Demo Player", score = 11, rank = 1, state = PlayerState.WON, prize = 45, imgUrl = "" },
                    ],
                });
                return;
            }
            StartCoroutine(Play());
        }

        /// <summary>The shown stage's target, with its placed knives and apple, in place of the first.</summary>
        private IEnumerator<object?> Play()
        {
            yield return null;
            if (GamePlayManager.instance is not { } play) yield break;
            if (play.currentCircle is { } first) EngineObject.Destroy(first.GameObject);
            GameManagerKnife.Stage = ShownStage;
            play.SpawnCircle();
        }
    }
}
