/*
 * Pairs scene names with the code that builds each scene. Register first passes the loader to four
 * other classes that add scenes of their own, then adds the ones listed in Names. The builders run
 * when a scene is built, not at registration, so every load gets new objects. Small scenes are one
 * object with one component, while the Build methods assemble the larger ones and return the
 * component that drives them.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The developer test scenes. Only a developer build registers them (<see cref="Register"/>); no production
/// scene loads one, and none of them carries the player's session.
/// </summary>
public static class DevTestScenes
{
    /// <summary>
    /// RoadCheckScene builds its own scene name from this prefix too, so a change here renames that
    /// scene as well.
    /// </summary>
    public const string Prefix = "DevTest_";

    /// <summary>
    /// Kept by hand beside Register: a scene added or renamed there needs the same change here.
    /// Scenes registered by the other classes are not listed, not even RoadCheckScene's, which has
    /// the same prefix.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        Prefix + "Socket", Prefix + "Scheduler", Prefix + "TaskQueue", Prefix + "Sorting", Prefix + "Overlap", Prefix + "Tween",
        Prefix + "Line", Prefix + "Jump", Prefix + "Raycast", Prefix + "PingPong", Prefix + "Glow", Prefix + "Movement", Prefix + "ImageUpload",
        Prefix + "CardAnimation", Prefix + "GameStarting",
    ];

    public static void Register(SceneLoader scenes)
    {
        ServerLudo.ContestListingScene.RegisterDevScenes(scenes);
        ServerLudo.PrivateRoomDevScenes.Register(scenes);
        QuizLobbyDevScenes.Register(scenes);
        RoadCheckScene.Register(scenes);
        scenes.Register(Prefix + "Socket", () => new GameObject("TestSocket").AddComponent<TestConnectionScript>());
        scenes.Register(Prefix + "Scheduler", () => new GameObject("Ticks").AddComponent<CentralTickBasedCalling>());
        scenes.Register(Prefix + "TaskQueue", () => new GameObject("Queue").AddComponent<ObeservableQueue>());
        scenes.Register(Prefix + "Sorting", () => new GameObject("Sorting").AddComponent<TestCases>());
        scenes.Register(Prefix + "Overlap", () =>
        {
            var a = UI.Create("OverLapper").RectTransform();
            a.SizeDelta = new Vector2(200, 100);
            var b = UI.Create("OverLappee").RectTransform();
            b.SizeDelta = new Vector2(100, 200);
            // If the first rectangle sits at the origin, it spans -100 to 100 by -50 to 50 and
            // this one 0 to 100 by -50 to 150. The box around both is then 200 by 200, or 40000,
            // and dividing by either area of 20000 gives 2.
            b.Position = new Vector3(50, 50, 0);
            new GameObject("Overlap").AddComponent<OverLapTestCase>(o => { o.OverLapper = a; o.OverLappee = b; });
        });
        scenes.Register(Prefix + "Tween", () =>
        {
            var stars = new GameObject("Stars");
            new GameObject("Spinner").AddComponent<TweenTest>(t => t.stars = stars.Transform);
        });
        scenes.Register(Prefix + "Line", () =>
        {
            var points = Points(3);
            var line = new GameObject("Line");
            // Added before LineRebdererTest, whose Awake looks for a LineRenderer on the same
            // object; without one its Update draws nothing.
            line.AddComponent<LineRenderer>();
            line.AddComponent<LineRebdererTest>(l => l.points = points);
        });
        scenes.Register(Prefix + "Jump", () =>
        {
            var points = Points(3);
            // One inactive effect object for each point, at the same index. ToArray creates them
            // once; a lazy sequence would create new objects each time it was read.
            var effects = points.Select(p => { var e = new GameObject("Effect " + p.GameObject.Name); e.SetActive(false); return e; }).ToArray();
            new GameObject("Cube").AddComponent<CubeMoveement>(c => { c.points = points; c.effect = effects; });
        });
        scenes.Register(Prefix + "Raycast", () => new GameObject("Ray").AddComponent<RaycastController>());
        scenes.Register(Prefix + "PingPong", () => new GameObject("PingPong").AddComponent<TestCompression>());
        scenes.Register(Prefix + "ImageUpload", () => new GameObject("UploadTest").AddComponent<Test>());
        scenes.Register(Prefix + "Movement", () => BuildMovement());
        // Unlike the Movement scene, which is only built, this one also calls OnClickMove, so the
        // animation is started as part of the load.
        scenes.Register(Prefix + "CardAnimation", () => BuildCardAnimation().OnClickMove());
        scenes.Register(Prefix + "GameStarting", () => BuildGameStarting());
        scenes.Register(Prefix + "Glow", () =>
        {
            var card = UI.Create("Card").RectTransform();
            card.SizeDelta = new Vector2(120, 160);
            var halo = UI.Create("Halo").RectTransform();
            var tester = new GameObject("GlowTest").AddComponent<TestMovementController>();
            // MakeGlow is called directly on a controller that is given no Mover and no Moves,
            // unlike the one from BuildMovement.
            tester.MakeGlow(new ServerLudo.Glow(card, halo, Vector3.Zero, "card"));
        });
    }

    /// <summary>Three cards that overshoot their markers and settle on them.</summary>
    public static TestMovementController BuildMovement()
    {
        var root = UI.Create("MovementTest");
        var mover = root.AddComponent<MovementController>();
        var moves = new List<TestMovement>();
        for (var i = 0; i < 3; i++)
        {
            var card = UI.Create("Card" + i, root.RectTransform()).RectTransform();
            card.SizeDelta = new Vector2(120, 160);
            // The cards start in a row at x 200, 400 and 600, all at y 200. Their markers stand at
            // (300, 700), (550, 600) and (800, 500), so each card has a different path.
            card.Position = new Vector3(200 + 200 * i, 200, 0);
            var marker = UI.Create("Destination" + i, root.RectTransform()).RectTransform();
            marker.SizeDelta = new Vector2(120, 160);
            marker.Position = new Vector3(300 + 250 * i, 700 - 100 * i, 0);
            moves.Add(new TestMovement { Moving = card, Destination = marker });
        }
        // The mover sits on the same root object as the controller that uses it, and the cards and
        // markers are children of that root.
        return root.AddComponent<TestMovementController>(t => { t.Mover = mover; t.Moves = moves; });
    }

    /// <summary>Five placeholders dealt from a pile, and one card flown across the screen, turning over on the way.</summary>
    public static CardAnimation BuildCardAnimation()
    {
        var root = UI.Create("CardAnimationTest");
        // Both sprites are plain 12 by 16 textures, the same 3:4 shape as the 120 by 160 cards, so
        // they stretch evenly.
        var back = Sprite.FromTexture(Texture2D.Solid(12, 16, new Color(190, 35, 47, 255)), name: "card_background");
        var face = Sprite.FromTexture(Texture2D.Solid(12, 16, Color.White), name: "heart1");
        RectTransform Card(string name, Vector3 at)
        {
            var rt = UI.Create(name, root.RectTransform()).RectTransform();
            rt.SizeDelta = new Vector2(120, 160);
            rt.Position = at;
            // Every card starts with the back sprite; the face is only handed to CardAnimation
            // below as the final image.
            rt.GameObject.AddComponent<Image>(i => i.Sprite = back);
            return rt;
        }
        var pile = Card("Pile", new Vector3(150, 500, 0));
        // The five placeholders stand at x 400, 530, 660, 790 and 920. ToArray fixes them as one
        // set, so the component holds the same objects that were created here.
        var placeholders = Enumerable.Range(0, 5).Select(i => Card("Placeholder" + i, new Vector3(400 + 130 * i, 250, 0))).ToArray();
        var flier = Card("Card", new Vector3(150, 200, 0));
        // The destination has no image and no size of its own; it only supplies the position the
        // flying card is sent to.
        var destination = UI.Create("Destination", root.RectTransform()).RectTransform();
        destination.Position = new Vector3(900, 600, 0);
        return root.AddComponent<CardAnimation>(a =>
        {
            a.StartinPosition = pile;
            a.AllMyCards = placeholders;
            a.CardRectTransform = flier;
            a.CardImage = flier.GameObject.GetComponent<Image>();
            a.DestinationTransform = destination;
            (a.CardInitialImage, a.CardFinalImage) = (back, face);
        });
    }

    /// <summary>The countdown over a hidden toss screen that it shows when it ends.</summary>
    public static GameStarting BuildGameStarting()
    {
        var root = UI.Create("GameStartingTest");
        var toss = UI.Create("ChanceDistribute");
        // Hidden before GameStarting is added, so the countdown starts with the toss screen out of
        // sight. Unlike the status label, it is not made a child of the root.
        toss.SetActive(false);
        var status = UI.CreateLabel("Status", root.RectTransform(), "", 36, Color.White, TextAnchor.MiddleCenter);
        return root.AddComponent<GameStarting>(g => (g.ChanceDistribute, g.Status) = (toss, status));
    }

    /// <summary>
    /// Points two units apart in x whose y alternates between 0 and 1, giving a zigzag: a count of
    /// 3 gives (0, 0), (2, 1) and (4, 0). ToArray keeps the objects from being created again on
    /// each read.
    /// </summary>
    private static Transform[] Points(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var p = new GameObject("Point " + i);
            p.Transform.Position = new Vector3(i * 2f, i % 2, 0);
            return p.Transform;
        }).ToArray();
}
