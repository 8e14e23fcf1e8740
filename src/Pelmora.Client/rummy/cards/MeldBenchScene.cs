using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Rummy.Matchmaking;
using static SceneParts;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>
/// The meld bench's developer scene (landscape, no server, no skin): six groups, five of them dealt from a card
/// list that shows each of the bench's labels, the drag proxy and a line on how to use it.
/// </summary>
public static class MeldBenchScene
{
    public const string SceneName = DevTestScenes.Prefix + "MeldBench";

    /// <summary>The groups as dealt: rank and suit letter, "*" after a wild card.</summary>
    public static readonly string[][] Dealt =
    [
        ["9c", "2h*", "2s*"], ["4h", "5h", "6h"], ["7s", "7d", "7c"], ["Kh", "Qs", "Jd"], ["2d*"],
    ];

    public static void Register(SceneLoader scenes) => scenes.Register(SceneName, MeldBenchScenario.Open);

    public static MeldClasify Build(string[][]? dealt = null)
    {
        dealt ??= Dealt;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c => c.BackgroundColor = RummyArt.FeltDark);
        var canvas = UIObjects.Create("MeldBenchCanvas");
        canvas.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = RummyScene.Reference; s.MatchWidthOrHeight = 0.5f; });
        canvas.AddComponent<Canvas>();
        var root = Panel("MeldBench", canvas.RectTransform(), Vector2.Zero, Vector2.Zero, RummyArt.Felt);
        root.Stretch();
        var top = new Vector2(0.5f, 1f);
        Label("Title", Anchored("TitleBar", root, top, new Vector2(0, -90), new Vector2(2400, 110)), Vector2.Zero, new Vector2(2400, 110), "Meld bench", 64, Color.White);
        Label("Hint", Anchored("HintBar", root, top, new Vector2(0, -200), new Vector2(2600, 80)), Vector2.Zero, new Vector2(2600, 80),
            "Drag a card onto another group, or into the free space of the hand to start a new group", 40, Color.FromBytes(200, 210, 220));

        var faces = UIObjects.Create("CardRefernce", root).AddComponent<CardRefernce>();
        var template = RummyScene.CardTemplate(root, faces);
        // The bench shows the wild mark it is given and never fetches one: the drawn star.
        template.GetComponent<CardIdentifier>()!._JokerImage!.Sprite = RummyArt.Fallback(CardRefernce.JokerSpriteName);
        var deck = UIObjects.CreateRect("CardDeck", root, new(0, 0.5f), new(1, 0.5f), Centre, new Vector2(0, -40), new Vector2(-120, 620));
        deck.GameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 40;
            h.ChildAlignment = TextAnchor.MiddleCenter;
        });
        // The deck takes taps, so that a drop into its free space is seen as inside the hand.
        deck.GameObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.06f));
        var bars = UIObjects.CreateRect("LabelBars", root, new(0, 0.5f), new(1, 0.5f), Centre, new Vector2(0, -40), new Vector2(-120, 620));
        var groups = new CardGroups[HandLayout.GroupCount];
        for (var g = 0; g < groups.Length; g++)
        {
            var container = UIObjects.CreateRect("Group" + g, deck, new(0, 1), new(0, 1), Centre, Vector2.Zero, new Vector2(0, 410));
            var bar = Panel("Indicator" + g, bars, Vector2.Zero, new Vector2(200, 40), MeldClasify.InvalidColour);
            var image = bar.GameObject.GetComponent<Image>()!;
            image.RaycastTarget = false;
            var text = Label("TypeText", bar, Vector2.Zero, Vector2.Zero, "", 38, Color.White);
            text.RectTransform().Stretch();
            groups[g] = new CardGroups { Container = container.GameObject, IndicatorImage = image, TypeText = text, TypeTextRect = text.RectTransform() };
            if (g >= dealt.Length) continue;
            foreach (var _ in dealt[g])
            {
                var card = EngineObject.Instantiate(template, container);
                card.SetActive(true);
            }
        }
        var layer = UIObjects.CreateRect("DragLayer", root, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        var proxy = EngineObject.Instantiate(template, layer);
        proxy.Name = CardConstant.MovingObject;
        proxy.GetComponent<Image>()!.RaycastTarget = false;
        return root.GameObject.AddComponent<MeldClasify>(b =>
        {
            b.AllCards = dealt.SelectMany(g => g).Select(RummyTableScenario.CardOfText).ToList();
            b.AllCardsPool = groups;
            b.CardDeck = deck;
            b.Moveable = proxy.RectTransform();
            b.CardRefernce = faces;
            b.SizeToBe = new Vector2(300, 410);
        });
    }
}
