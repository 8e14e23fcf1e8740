using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;

/// <summary>
/// "Knife Hit" in each of its states with stand-in data and no server: play with two players on the shown stage's
/// target (placed knives and an apple), the result of a won coin match, and the board variant held still with three
/// knives placed. Each state publishes the points whose colour the scene's own parts give them, so the window tests
/// follow the layout.
/// </summary>
public static class KnifeHitScenario
{
    public const string OwnUserId = CasualMatchStandIn.OwnUserId;

    /// <summary>The stage shown: its target carries an apple.</summary>
    public const int ShownStage = 1;

    public enum State { Play, Result, Board }

    public static void Open(State state)
    {
        GamesAssistant.gameID = 3;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, OwnUserId);
        KnifeHitScene.Seed = 5;
        var network = KnifeHitScene.Build(state == State.Board ? KnifeHitScene.BoardVariant : KnifeHitScene.CircleVariant);
        KnifeHitScene.Seed = null;
        new GameObject("ScenarioStart").AddComponent<ScenarioStart>(s => { s.Network = network; s.Result = state == State.Result; });
    }

    public static List<PlayerData> Players() => CasualMatchStandIn.Players(7, 11);

    private sealed class ScenarioStart : Component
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
                n.SetResultData(CasualMatchStandIn.WonCoinResult(500654, 7, 11));
                PublishResult();
                return;
            }
            if (EngineObject.FindObjectOfType<BoardManager>() is { } boards) StartCoroutine(PlaceKnives(boards));
            else StartCoroutine(Play(n));
        }

        /// <summary>The first board held still, three knives placed around it as if thrown while it turned.</summary>
        private IEnumerator<object?> PlaceKnives(BoardManager manager)
        {
            yield return null;
            if (manager.spawned is not { } board || board.GetComponent<BoardRotator>() is not { } rotator) yield break;
            rotator.Enabled = false;
            foreach (var angle in new[] { 40f, 75f, 200f })
            {
                board.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
                manager.AddKnifeToBoardRotator();
            }
            board.Transform.LocalEulerAngles = new Vector3(0, 0, 250);
            ShowcaseProbes.Begin();
            ShowcaseProbes.At("the board's wood at its centre", board.GameObject, Vector2.Zero, KnifeArt.Wood);
            PublishButtons();
        }

        /// <summary>The shown stage's target, with its placed knives and apple, in place of the first.</summary>
        private IEnumerator<object?> Play(KnifeHitNetwork n)
        {
            yield return null;
            if (GamePlayManager.instance is not { } play) yield break;
            if (play.currentCircle is { } first) EngineObject.Destroy(first.GameObject);
            GameManagerKnife.Stage = ShownStage;
            play.SpawnCircle();
            ShowcaseProbes.Begin();
            ShowcaseProbes.At("the target's centre", play.currentCircle!.GameObject, Vector2.Zero, KnifeArt.Wood);
            // Above the first letter on the picture's default disc.
            ShowcaseProbes.AtFraction("the own tile's letter disc", n.AllPlayers[0].Avatar!.GameObject, new Vector2(0.5f, 0.15f), KnifeHitScene.ButtonColor);
            ShowcaseProbes.AtFraction("the clock's panel", Part("Clock"), ButtonEdge, KnifeHitScene.Card);
            PublishButtons();
        }
    }

    private static void PublishButtons()
    {
        ShowcaseProbes.AtFraction("the leave button", Part("LeaveButton"), ButtonEdge, KnifeHitScene.LeaveColor);
        ShowcaseProbes.AtFraction("the settings button", Part("SettingsButton"), ButtonEdge, KnifeHitScene.ButtonColor);
    }

    private static void PublishResult()
    {
        var result = EngineObject.FindObjectOfType<ResultDetails>()!;
        var card = result.Transform.Find("Card")!.GameObject;
        var ownRow = card.Transform.Find("Row0")!.GameObject;
        ShowcaseProbes.Begin();
        // The card's left margin, beside its rows.
        ShowcaseProbes.AtFraction("the result card", card, new Vector2(0.015f, 0.5f), ColourOf(card));
        ShowcaseProbes.AtFraction("the coin line's coin", result.CoinLineImage!.GameObject, new Vector2(0.5f, 0.5f), result.CoinLineImage.Color);
        // The own row leads; its left end, before the rank.
        ShowcaseProbes.AtFraction("the own row", ownRow, new Vector2(0.01f, 0.5f), ColourOf(ownRow));
        ShowcaseProbes.AtFraction("the Home button", result.GotoHome!.GameObject, ButtonEdge, ColourOf(result.GotoHome.GameObject));
    }

    // Inside a button, left of its centred caption.
    private static readonly Vector2 ButtonEdge = new(0.08f, 0.5f);

    private static GameObject Part(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"The knife scene has no '{name}'.");

    private static Color ColourOf(GameObject part) => part.GetComponent<Image>()!.Color;
}
