using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>
/// "Fruit Slice" in each of its states with stand-in data and no server: play held still (two players, fruits of
/// every kind, a cut fruit and a bomb in the air, a combo and the "-5" showing), the result of a won coin match,
/// and the busiest play (the ramp done, the most fruits on screen). The still states publish the points whose
/// colour the scene's own parts give them, so the window tests follow the layout.
/// </summary>
public static class FruitSliceScenario
{
    public const string OwnUserId = CasualMatchStandIn.OwnUserId;

    public enum State { Play, Result, Busiest }

    public static void Open(State state)
    {
        GamesAssistant.gameID = 2;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        FruitSliceScene.Seed = 5;
        var manager = FruitSliceScene.Build();
        FruitSliceScene.Seed = null;
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => { s.Manager = manager; s.State = state; });
    }

    public static List<PlayerData> Players() => CasualMatchStandIn.Players(12, 25);

    private sealed class ScenarioStart : Component
    {
        public GameManager? Manager;
        public State State;

        protected override void Start()
        {
            Pelmora.Platform.Device.Screen.orientation = Pelmora.Platform.Device.ScreenOrientation.LandscapeLeft;
            if (Manager is not { spawner: { } spawner } m) return;
            m.SetGameData(Players());
            m.SetGameIds("500321");
            if (State == State.Busiest)
            {
                // The ramp done at once: the shortest gap and the most fruits.
                spawner.fruitSpawnTimer = 0.5f;
                m.StartFruitSpawning(0);
                return;
            }
            m.StopFruitSpawning();
            if (State == State.Result)
            {
                m.SetResultData(CasualMatchStandIn.WonCoinResult(500321, 12, 25));
                PublishResult(m);
                return;
            }
            var fruits = new List<GameObject>();
            for (var k = 0; k < spawner.fruitsList.Length; k++)
                fruits.Add(Hold(spawner.TakeFruit(k, new Vector3(-6 + k * 3, 1.5f - (k % 2) * 2.5f, 0)).GameObject));
            var cut = spawner.TakeFruit(0, new Vector3(0, 0, 0));
            Hold(cut.GameObject);
            var bomb = spawner.Make(spawner.bomb!, new Vector3(6, 2, 0));
            if (bomb is not null) Hold(bomb);
            m.CountCut();
            m.CountCut();
            m.CountCut();
            m.StarTime = float.MaxValue; // the combo's window kept open for the shot
            m.ShowBombHitDeductedScore();
            PublishPlay(m, fruits, bomb);
        }
    }

    private static void PublishPlay(GameManager m, List<GameObject> fruits, GameObject? bomb)
    {
        ShowcaseProbes.Begin();
        // Fruit centres: the whole fruit is a disc of its kind's colour.
        (string name, int kind)[] shown = [("a red fruit", 0), ("a yellow fruit", 1), ("a green fruit", 3)];
        foreach (var (name, kind) in shown) ShowcaseProbes.At(name, fruits[kind], Vector2.Zero, FruitSliceScene.Kinds[kind].color);
        if (bomb is not null) ShowcaseProbes.At("the bomb", bomb, Vector2.Zero, FruitArt.BombBody);
        var own = m.AllPlayers[0].GameObject;
        // The tiles' top margin, above the name.
        ShowcaseProbes.AtFraction("the own tile", own, new Vector2(0.5f, 0.05f), FruitSliceScene.Card);
        ShowcaseProbes.AtFraction("the leave button", Part("LeaveButton"), ButtonEdge, FruitSliceScene.LeaveColor);
        ShowcaseProbes.AtFraction("the settings button", Part("SettingsButton"), ButtonEdge, FruitSliceScene.ButtonColor);
        ShowcaseProbes.AtCanvas("the backdrop", new Vector2(900, 1493), FruitSliceScene.Backdrop);
        if (m.combo is { } combo)
        {
            var shade = Color.Lerp(FruitSliceScene.Backdrop, FruitSliceScene.ComboShade with { A = 1 }, FruitSliceScene.ComboShade.A);
            ShowcaseProbes.AtFraction("the combo pop-up", combo.GameObject, new Vector2(0.03f, 0.1f), shade);
        }
    }

    private static void PublishResult(GameManager m)
    {
        var result = m._resultDetails!;
        var card = result.Transform.Find("Card")!.GameObject;
        ShowcaseProbes.Begin();
        ShowcaseProbes.AtFraction("the won picture", m.finalPageDetails!.Win_Loss!.GameObject, new Vector2(0.5f, 0.5f), FruitSliceScene.WonColor);
        // The card's left margin, beside its rows.
        ShowcaseProbes.AtFraction("the result card", card, new Vector2(0.015f, 0.5f), ColourOf(card));
        ShowcaseProbes.AtFraction("the coin line's coin", result.CoinLineImage!.GameObject, new Vector2(0.5f, 0.5f), result.CoinLineImage.Color);
        ShowcaseProbes.AtFraction("the Home button", result.GotoHome!.GameObject, ButtonEdge, ColourOf(result.GotoHome.GameObject));
        ShowcaseProbes.AtFraction("the Play Again button", Part("PlayAgainButton"), ButtonEdge, FruitSliceScene.ButtonColor);
    }

    // Inside a button, left of its centred caption.
    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f);

    private static GameObject Part(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"The fruit scene has no '{name}'.");

    private static Color ColourOf(GameObject part) => part.GetComponent<Image>()!.Color;

    /// <summary>Kept where it is for the shot.</summary>
    private static GameObject Hold(GameObject o)
    {
        if (o.GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Kinematic;
        return o;
    }
}
