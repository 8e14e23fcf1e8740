using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using ServerLudo;

/// <summary>
/// "Fruit Slice" held still for the window's shots and the frame bench: the match started with two players,
/// fruits of every kind, cut halves and a bomb in the air, a combo and the "-5" showing
/// ("FruitSliceShowcase"); or the result of a won coin match ("FruitSliceResultShowcase"). "FruitSliceBusiest"
/// plays on with the ramp done and the most fruits and halves on the screen.
/// </summary>
public static class FruitSliceShowcase
{
    public const string SceneName = "FruitSliceShowcase";
    public const string ResultSceneName = "FruitSliceResultShowcase";
    public const string BusiestSceneName = "FruitSliceBusiest";
    public const string OwnUserId = "showcase-own";

    public static void Register()
    {
        SceneManager.Register(SceneName, () => Build(Shot.Play));
        SceneManager.Register(ResultSceneName, () => Build(Shot.Result));
        SceneManager.Register(BusiestSceneName, () => Build(Shot.Busiest));
    }

    private enum Shot { Play, Result, Busiest }

    private static void Build(Shot shot)
    {
        GamesAssistant.gameID = 2;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        FruitSliceScene.Seed = 5;
        var manager = FruitSliceScene.Build();
        FruitSliceScene.Seed = null;
        new GameObject("ShowcaseStart").AddComponent<ShowcaseStart>(s => { s.Manager = manager; s.Shot = shot; });
    }

    public static List<PlayerData> Players() =>
    [
        new() { userId = "showcase-other", name = "Riya", score = 12, imgUrl = "" },
        new() { userId = OwnUserId, name = "Demo Player", score = 25, imgUrl = "" },
    ];

    private sealed class ShowcaseStart : Component
    {
        public GameManager? Manager;
        public Shot Shot;

        protected override void Start()
        {
            Pelmora.Platform.Device.Screen.orientation = Pelmora.Platform.Device.ScreenOrientation.LandscapeLeft;
            if (Manager is not { spawner: { } spawner } m) return;
            m.SetGameData(Players());
            m.SetGameIds("500321");
            if (Shot == Shot.Busiest)
            {
                // The ramp done at once: the shortest gap and the most fruits.
                spawner.fruitSpawnTimer = 0.5f;
                m.StartFruitSpawning(0);
                return;
            }
            m.StopFruitSpawning();
            if (Shot == Shot.Result)
            {
                m.SetResultData(new GameSyncData
                {
                    state = GameState.FINISHED, contestType = ModeType.Coin, ja = 25, roomId = 500321,
                    players =
                    [
                        new() { userId = "showcase-other", name = "Riya", score = 12, rank = 2, state = PlayerState.LOST, imgUrl = "" },
                        new() { userId = OwnUserId, name = "Demo Player", score = 25, rank = 1, state = PlayerState.WON, prize = 45, imgUrl = "" },
                    ],
                });
                return;
            }
            for (var k = 0; k < spawner.fruitsList.Length; k++) Hold(spawner.TakeFruit(k, new Vector3(-6 + k * 3, 1.5f - (k % 2) * 2.5f, 0)).GameObject);
            var cut = spawner.TakeFruit(0, new Vector3(0, 0, 0));
            Hold(cut.GameObject);
            if (spawner.Make(spawner.bomb!, new Vector3(6, 2, 0)) is { } bomb) Hold(bomb);
            m.CountCut();
            m.CountCut();
            m.CountCut();
            m.StarTime = float.MaxValue; // the combo's window kept open for the shot
            m.ShowBombHitDeductedScore();
        }
    }

    /// <summary>Kept where it is for the shot.</summary>
    private static void Hold(GameObject o)
    {
        if (o.GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Kinematic;
    }
}
