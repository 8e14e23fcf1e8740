using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

/// <summary>
/// "Knife Hit" held for the window's shots: the match started with two players on a target carrying placed knives
/// and an apple, the HUD's knife icons, clock and stage ("KnifeHitShowcase"); or the result of a won coin
/// match ("KnifeHitResultShowcase"); or the board variant held still with its own knife, an apple and three
/// knives placed ("KnifeBoardShowcase").
/// </summary>
public static class KnifeHitShowcase
{
    public const string SceneName = "KnifeHitShowcase";
    public const string ResultSceneName = "KnifeHitResultShowcase";
    public const string BoardSceneName = "KnifeBoardShowcase";
    public const string OwnUserId = "showcase-own";

    /// <summary>The stage shown: its target carries an apple.</summary>
    public const int ShownStage = 1;

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build(result: false));
        SceneManager.Register(ResultSceneName, () => Build(result: true));
        SceneManager.Register(BoardSceneName, () => Build(result: false, KnifeHitScene.BoardVariant));
    }

    private static void Build(bool result, string variant = KnifeHitScene.CircleVariant)
    {
        GamesAssistant.gameID = 3;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        KnifeHitScene.Seed = 5;
        var network = KnifeHitScene.Build(variant);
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
            if (EngineObject.FindObjectOfType<BoardManager>() is { } boards) StartCoroutine(PlaceKnives(boards));
            else StartCoroutine(Play());
        }

        /// <summary>The first board held still, three knives placed around it as if thrown while it turned.</summary>
        private IEnumerator<object?> PlaceKnives(BoardManager manager)
        {
            yield return null;
            if (manager.spawned is not { } board || board.GetComponent<BoardRotator>() is not { } rotator) yield break;
            rotator.Enabled = false;
            foreach (var angle in new[] { 40f, 75f, 200f })
            {
                board.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
                manager.AddKnifeToBoardRotator();
            }
            board.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 250);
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
