/*
 * Builds the whole scene in code when the scene manager, or a caller such as KnifeHitScenario,
 * runs Build. Build makes the camera, physics and audio first, then the canvas with the socket
 * bridge and the match manager, which hold references to each other, and then fills in the HUD and
 * panels. The play comes last, because both the circle and the board variant need the bridge and
 * the switched-off Templates object. One Random runs through the build, so the order of its draws
 * decides the result for a given seed. KnifeBurst moves the effects made here, and KnifePhysics
 * lends the physics world its settings.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;
using UIObjects = Pelmora.Platform.UI.UI;
using static SceneParts;

/// <summary>
/// The "Knife Hit" scene built in code for portrait, drawn plainly: wooden targets that turn, knives with trails,
/// apples, bursts and shards; over them the two player tiles, the game id and the clock, the knife icons, the
/// stage label, the score pop-ups, the freeze overlay, the settings switches, the leave, preparing-results,
/// reconnecting and no-internet panels and the result. One world unit a metre; the camera shows ten units top to bottom.
/// </summary>
public static class KnifeHitScene
{
    /// <summary>
    /// Half the visible height in world units; Build doubles it to work out the visible width.
    /// </summary>
    public const float CameraSize = 5f;
    /// <summary>
    /// Stages 0 to 59 have a target of their own, and the circle play builds the whole set up
    /// front.
    /// </summary>
    public const int Templates = 60;
    /// <summary>
    /// Caps KnivesFor, which reaches it at stage 32 (5 + 32 / 8 = 9), and the board variant's
    /// count. The icon column's height and UI_Manager.knivesPerBoard use it too, so the HUD has
    /// room for the largest count.
    /// </summary>
    public const int MostKnives = 9;
    /// <summary>
    /// In world units. Objects under a target divide it by the target's scale, which cancels the
    /// scaling they inherit.
    /// </summary>
    public const float KnifeHeight = 1f;
    /// <summary>
    /// World units a second. It is tied to the length of the knife's colliders in KnifeTemplate: a
    /// faster knife covers more ground in a physics step.
    /// </summary>
    public const float KnifeSpeed = 20f;
    // Low enough that knives stuck in the target top stay under the stage label.
    public static readonly Vector3 TargetAt = new(0, 0.6f, 0);
    /// <summary>
    /// 3.8 units below the target's centre; a knife one unit tall then ends at -3.7, above the
    /// screen's bottom edge at -5.
    /// </summary>
    public static readonly Vector3 KnifeAt = new(0, -3.2f, 0);

    private static readonly Color Backdrop = Color.FromBytes(28, 36, 52);
    /// <summary>
    /// Internal because KnifeHitScenario expects this very colour at the clock's panel; the button
    /// and leave colours below are shared with it in the same way.
    /// </summary>
    internal static readonly Color Card = Color.FromBytes(40, 52, 96);
    internal static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    internal static readonly Color LeaveColor = Color.FromBytes(170, 60, 60);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    private static readonly Color Soft = Color.FromBytes(200, 210, 235);

    /// <summary>The seed of the next built scene's randomness (tests and shots fix it; null: a fresh one).</summary>
    public static int? Seed { get => S.Seed; set => S.Seed = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int? Seed;
    }

    /// <summary>
    /// Looked up on every access and not kept in a static field, which would tie the seed to one
    /// engine.
    /// </summary>
    private static StaticState S => EngineScoped<StaticState>.Value;

    public static void Register()
    {
        // Build gets no argument here, so the variant is read from the settings when the factory
        // runs and not at registration.
        SceneManager.Register(StringConstants.KnifeHit, () => Build());
    }

    /// <summary>The knives that clear the target of a stage: five at first, one more every eight stages, at most nine.</summary>
    public static int KnivesFor(int stage) => Math.Min(MostKnives, 5 + stage / 8);

    /// <summary>The setting naming the play the scene holds: "circle" (the default) or "board".</summary>
    public const string VariantSetting = "KnifeHit:Variant";
    public const string CircleVariant = "circle";
    public const string BoardVariant = "board";

    /// <summary>The play variant the settings ask for; an unknown one is warned about and plays circles.</summary>
    public static string Variant()
    {
        // Trimmed and compared without regard to case, so " Board " selects boards. The constants
        // are returned in place of the typed text, because Build compares by exact spelling.
        var asked = ClientSettings.Text(VariantSetting).Trim();
        if (asked.Length == 0 || asked.Equals(CircleVariant, StringComparison.OrdinalIgnoreCase)) return CircleVariant;
        if (asked.Equals(BoardVariant, StringComparison.OrdinalIgnoreCase)) return BoardVariant;
        Utility.myLogWarning("Knife Hit: unknown play variant \"" + asked + "\", circles are played");
        return CircleVariant;
    }

    /// <summary>Builds the scene's objects, with the play <paramref name="variant"/> (by default the settings'), and returns its match manager.</summary>
    public static KnifeHitNetwork Build(string? variant = null)
    {
        // A variant passed in must be spelled exactly like BoardVariant to get boards; any other
        // text builds circles without the warning that Variant gives.
        var boards = (variant ?? Variant()) == BoardVariant;
        // Later steps share this one stream. Adding, removing or moving a draw changes what a
        // fixed seed builds from that point on.
        var random = Seed is { } seed ? new Random(seed) : new Random();
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraGo.Transform.Position = new Vector3(0, 0, -10);
        cameraGo.AddComponent<Camera>(c => { c.BackgroundColor = Backdrop; c.OrthographicSize = CameraSize; });
        // Added before the bodies are made, so that the world's scale and gravity are in place for
        // them.
        new GameObject("KnifePhysics").AddComponent<KnifePhysics>();

        var templates = new GameObject("Templates");
        // Switched off before anything is put under it, so the knife, target and board templates
        // made below stay inactive in the hierarchy and only serve to be cloned.
        templates.SetActive(false);
        // The visible height times the aspect ratio: at 1080 by 1920 this is 10 * 1080 / 1920 =
        // 5.625 units. The float comes first, so whole pixel sizes are not cut off by integer
        // division. A height of zero would divide by zero, hence the fixed width of 5.
        var worldWidth = Screen.height > 0 ? 2 * CameraSize * Screen.width / Screen.height : CameraSize;
        // Half the visible width, 2.8125 units at 1080 by 1920. The circle templates size what
        // sits on a target by dividing by this number.
        var targetScale = worldWidth * 0.5f;

        var audioGo = new GameObject("AudioController");
        var musicGo = new GameObject("Music");
        var music = musicGo.AddComponent<AudioSource>(a => { a.Loop = true; a.Volume = 0f; });
        AudioSource[] sources = [audioGo.AddComponent<AudioSource>(), audioGo.AddComponent<AudioSource>(), audioGo.AddComponent<AudioSource>()];
        // Null when the lookup finds no AssetSetter; the audio controller and UI_Manager are then
        // given null.
        var assets = EngineObject.FindObjectOfType<AssetSetter>();
        var audio = audioGo.AddComponent<AudioController>(a =>
        {
            a.AssetGetter = assets;
            a.musicAudioSource = music;
            a.sfxAudioSources = sources;
            a.gamePlayAudioClip = [FruitArt.Music()];
            // One pitch for each AudioClipType value, in the enum's order. The loop runs to the
            // length of SFXAudioClips, so a longer clip array needs more pitches here or the index
            // runs out of range.
            float[] hz = [880, 990, 660, 300, 520, 180, 140];
            for (var i = 0; i < a.SFXAudioClips.Length; i++) a.SFXAudioClips[i] = KnifeArt.Tone(i == (int)AudioClipType.timerWrongHitClip ? 2.5f : 0.15f, hz[i], ((AudioClipType)i).ToString());
        });

        var canvasGo = UIObjects.Create("KnifeHitCanvas");
        canvasGo.AddComponent<Canvas>();
        // Positions and sizes in the HUD, panels and result are written for this 1080 by 1920
        // canvas, measured from its centre: x runs from -540 to 540 and y from -960 to 960.
        canvasGo.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        var root = canvasGo.RectTransform();
        var hud = Anchored("GameScene", root, Centre, Vector2.Zero, Vector2.Zero);
        hud.Stretch();

        var bridgeGo = UIObjects.Create("SocketCommunicationKnifeHit", root);
        var bridge = bridgeGo.AddComponent<SocketCommunicationKnifeHit>();
        var timer = bridgeGo.AddComponent<GameTimer>();
        bridge.gameTimer = timer;
        bridge.globalTimeTicker = bridgeGo.AddComponent<GlobalTimeTicker>();
        bridge.GameScene = hud.GameObject;

        var network = UIObjects.Create("KnifeHitNetwork", root).AddComponent<KnifeHitNetwork>(n =>
        {
            n.GameScene = hud.GameObject;
            n.socketCommunicationKnifeHitInstance = bridge;
            n.loadingSpr = KnifeArt.Disc(Color.FromBytes(90, 100, 130), "knife-avatar-loading");
            n._defaultTexture = KnifeArt.Disc(ButtonColor, "knife-avatar");
        });
        // The bridge has to exist before the manager's initialiser can point to it, so the
        // reference back can only be set afterwards.
        bridge.knifeHitNetworkInstance = network;

        // These calls also set the child order under the canvas root: pools, settings menu and
        // buttons, dialogs, and the result at the end.
        BuildPools(root);
        BuildHud(hud, network, timer, bridge, assets);
        BuildSettings(root, network);
        BuildPanels(root, network, bridge);
        BuildResult(root, network);

        if (boards) KnifeBoardScene.Build(templates.Transform, bridge, random);
        else BuildCircles(templates.Transform, bridge, random, targetScale);
        audio.PlayGamePlayBackground();
        return network;
    }

    private static void BuildCircles(Transform templates, SocketCommunicationKnifeHit bridge, Random random, float targetScale)
    {
        // Made before the targets, because the knives already stuck in them are clones of this
        // template. The manager below gets the same template as its knifePrefab.
        var knife = KnifeTemplate(templates, random);
        var spawnPoint = new GameObject("KnifeSpawnPoint");
        spawnPoint.Transform.Position = KnifeAt;
        var circlePoint = new GameObject("CircleSpawnPoint");
        circlePoint.Transform.Position = TargetAt;
        var breakEffect = Shards(random, KnifeArt.Wood, "BoardBreakEffect");
        new GameObject("GamePlayManager").AddComponent<GamePlayManager>(g =>
        {
            g.random = random;
            // The array index is the stage number. The spread runs through stages 0 to 59 in
            // order, so the random draws fall in the same order for the same seed.
            g.circlePrefabs = [.. Enumerable.Range(0, Templates).Select(i => TargetTemplate(templates, i, knife, targetScale, random))];
            g.circleSpawnPoint = circlePoint.Transform;
            g.knifePrefab = knife;
            g.KnifeSpawnPoint = spawnPoint.Transform;
            g.boardsBreakEffects = [breakEffect];
            g.socketCommunicationKnifeHitInstance = bridge;
        });
    }

    // ---- world objects

    private static Knife KnifeTemplate(Transform parent, Random random)
    {
        var go = new GameObject("Knife") { Tag = GamePlayManager.KnifeTag };
        go.Transform.SetParent(parent, false);
        // Kinematic and without gravity, so the physics world does not pull a waiting knife down.
        go.AddComponent<Rigidbody2D>(b => { b.IsKinematic = true; b.GravityScale = 0; b.Mass = 1; });
        // Blade and handle: the knife is longer than it travels in a fixed step, so it cannot pass a knife unseen.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.16f, 0.55f); c.Offset = new Vector2(0, 0.2f); });
        // The handle covers -0.45 to -0.05 and the blade -0.075 to 0.475, so they overlap slightly
        // and leave no gap. Together they are 0.925 long, which a knife at KnifeSpeed covers in
        // about 0.046 seconds; a fixed step must stay shorter than that.
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.12f, 0.4f); c.Offset = new Vector2(0, -0.25f); });
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Knife("knife"); r.SortingOrder = 3; });
        go.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.15f;
            t.StartWidth = 0.12f;
            t.EndWidth = 0f;
            t.StartColor = Color.White;
            t.EndColor = new Color(0.8f, 0.9f, 1f, 0f);
            t.SortingOrder = 2;
        });
        return go.AddComponent<Knife>(k =>
        {
            k.speed = KnifeSpeed;
            // The knife gets a generator of its own, seeded by a single draw, so what it draws
            // during play does not shift the shared stream.
            k.random = new Random(random.Next());
            k.knifeHitsfx = KnifeArt.Tone(0.12f, 240, "knife-strike");
            k.ThrowKnifeSfx = KnifeArt.Tone(0.06f, 1200, "knife-throw");
        });
    }

    /// <summary>
    /// The target of stage <paramref name="stage"/>: more knives to clear, more knives already in it and a faster,
    /// more changeable turn as the stage grows; apples on some.
    /// </summary>
    private static Circle TargetTemplate(Transform parent, int stage, Knife knife, float scale, Random random)
    {
        var go = new GameObject("Target" + stage) { Tag = GamePlayManager.WoodTag };
        go.Transform.SetParent(parent, false);
        go.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        // Matches the disc picture, which is one unit across, so the collider's edge is the
        // visible rim before scaling.
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        var face = new GameObject("Face");
        face.Transform.SetParent(go.Transform, false);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Target("knife-target"); r.SortingOrder = 1; });
        var speed = 70f + stage * 3f;
        // Each entry is a duration in seconds (X) and a speed (Y). Stages 0 to 3 keep one speed.
        // Stage 4 has speed 82 and turns 2 s at 82, 1.5 s at -82 and 1 s at 32.8; stage 5 has
        // speed 85 and speeds up to 136 in its middle part without turning back.
        var schedule = stage < 4
            ? new[] { new Vector2(3, speed) }
            : [new Vector2(2, speed), new Vector2(1.5f, stage % 2 == 0 ? -speed : speed * 1.6f), new Vector2(1, speed * 0.4f)];
        go.AddComponent<Board>(b => b.boardData = new BoardData { knifeCount = KnivesFor(stage), speedVariationDetail = new SpeedVariation { durationSpeedValue = schedule } });
        // Starts at the speed of the schedule's first entry, so the first turn agrees with the
        // schedule.
        go.AddComponent<BoardRotator>(r => { r.boardSprite = go.Transform; r.rotationSpeed = speed; });
        var circle = go.AddComponent<Circle>(c =>
        {
            // The same count as the board data's knifeCount above; change both together.
            c.totalKnife = KnivesFor(stage);
            c.random = new Random(random.Next());
            c.woodHitSfx = KnifeArt.Tone(0.08f, 420, "wood-hit");
            c.LasthitSfx = KnifeArt.Tone(0.2f, 320, "wood-last");
        });
        // Every fourth stage starts without knives. Otherwise the count grows by one every ten
        // stages up to three: stage 1 has 1, stage 11 has 2 and stage 21 has 3.
        var placed = stage % 4 == 0 ? 0 : Math.Min(3, 1 + stage / 10);
        // One apple when the stage leaves 1 on division by 3, which is tested first: stage 25 gets
        // one apple, while stage 30 gets two.
        var apples = stage % 3 == 1 ? 1 : stage > 20 && stage % 5 == 0 ? 2 : 0;
        // Drawn even when nothing is placed, so a target uses the same number of draws whatever
        // its stage.
        var offset = random.Next(360);
        // Knives and then apples share the rim at equal steps. Stage 30 has three knives and two
        // apples, so the step is 72 degrees: knives at 0, 72 and 144 and apples at 216 and 288, on
        // top of 90 plus the offset. With nothing to place, neither loop runs and the division by
        // zero is not reached.
        for (var i = 0; i < placed; i++) circle.Knives.Add(PlacedKnife(go.Transform, knife, 90 + offset + i * 360f / (placed + apples), scale));
        for (var i = 0; i < apples; i++) circle.Apples.Add(PlacedApple(go.Transform, 90 + offset + (placed + i) * 360f / (placed + apples), scale));
        return circle;
    }

    /// <summary>
    /// A point on the unit circle: 0 degrees is right, 90 is up, and angles beyond 360 simply wrap
    /// round.
    /// </summary>
    private static Vector2 Rim(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private static Knife PlacedKnife(Transform target, Knife template, float degrees, float scale)
    {
        var k = EngineObject.Instantiate(template, target);
        k.GameObject.Name = "PlacedKnife";
        // Marked thrown: a knife thrown at it is a wrong hit like one at a knife that landed.
        k.isFire = k.isHitted = k.knifeHitBoard = true;
        // In the target's local units, where the rim is at 0.5. In world units the knife's centre
        // lies 0.4 outside the rim, and as half its height is 0.5, the last 0.1 of the blade is in
        // the wood.
        k.Transform.LocalPosition = new Vector3(Rim(degrees) * (0.5f + 0.4f * KnifeHeight / scale), 0);
        // The picture points up, so the extra 90 degrees turns the point towards the centre: at
        // the bottom, 270 + 90 = 360 leaves the knife upright.
        k.Transform.LocalEulerAngles = new Vector3(0, 0, degrees + 90);
        k.Transform.LocalScale = new Vector3(KnifeHeight / scale);
        // The knife is carried round by the turning target and would otherwise draw a streak
        // behind it.
        if (k.GetComponent<TrailRenderer>() is { } trail) trail.Enabled = false;
        return k;
    }

    private static Apple PlacedApple(Transform target, float degrees, float scale)
    {
        var go = new GameObject("Apple");
        go.Transform.SetParent(target, false);
        // The apple is 0.5 world units across and its centre lies 0.25 outside the rim, so its box
        // just touches the wood.
        go.Transform.LocalPosition = new Vector3(Rim(degrees) * (0.5f + 0.25f / scale), 0);
        go.Transform.LocalScale = new Vector3(0.5f / scale);
        go.AddComponent<Rigidbody2D>(b => b.IsKinematic = true);
        // A trigger reports the overlap without blocking, so an apple does not stop a knife on its
        // way to the wood.
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.45f; c.IsTrigger = true; });
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Apple("knife-apple"); r.SortingOrder = 2; });
        return go.AddComponent<Apple>(a => a.appleHitSfx = KnifeArt.Tone(0.1f, 760, "apple"));
    }

    /// <summary>A break: shards of <paramref name="wood"/> flying apart, then hidden.</summary>
    internal static GameObject Shards(Random random, Color wood, string name)
    {
        var go = new GameObject(name);
        for (var i = 0; i < 6; i++)
        {
            var shard = new GameObject("Shard" + i);
            shard.Transform.SetParent(go.Transform, false);
            shard.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            shard.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Disc(wood, "knife-shard"); r.SortingOrder = 4; });
            // Each shard stays in its own 60-degree sector: the draw adds 0 to 29 degrees, so
            // neighbours are at least 31 degrees apart and the break opens to every side.
            var dir = Rim(i * 60 + random.Next(30));
            // Added after the shard's scale is set, because KnifeBurst takes the transform it
            // finds at its first enabling as the one to return to. At 4 units a second a shard
            // gets 3.2 units away before the break is hidden.
            shard.AddComponent<KnifeBurst>(b => b.Velocity = new Vector3(dir * 4, 0));
        }
        go.AddComponent<AutoDisableOrDestroy>(a => a.afterTime = 0.8f);
        // Activating the object again replays the break, since every shard's KnifeBurst goes back
        // to its start when enabled.
        go.SetActive(false);
        return go;
    }

    // ---- HUD

    private static void BuildPools(RectTransform root)
    {
        var layer = Anchored("Pools", root, Centre, Vector2.Zero, Vector2.Zero);
        var poolsGo = new GameObject("PoolsManager");
        ObjectPooler Pool(string name, GameObject template, int amount, bool gui)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(poolsGo.Transform, false);
            // The gui flag marks the score pop-ups, which are canvas labels; the other pools hold
            // world sprites. The canvas layer is handed over in both cases.
            return go.AddComponent<ObjectPooler>(p => { p.prefabToPool = template; p.poolAmount = amount; p.isGUIItem = gui; p.guiCanvas = layer; });
        }
        var templates = Anchored("PopupTemplates", root, Centre, Vector2.Zero, Vector2.Zero);
        // Keeps the pop-up templates out of sight while they still live under the canvas, where
        // labels belong.
        templates.GameObject.SetActive(false);
        GameObject Popup(string text, Color color, float y)
        {
            var label = Label("Score" + text, templates, new Vector2(0, y), new Vector2(300, 140), text, 110, color);
            label.GameObject.AddComponent<AutoDisableOrDestroy>(a => a.afterTime = 0.8f);
            return label.GameObject;
        }
        // Growth adds three times the starting scale a second, so in its 0.5 seconds the ring
        // reaches 2.5 times its size.
        var appleBurst = Effect("AppleBreak", 0.5f, KnifeArt.Ring(Color.FromBytes(240, 80, 80), "knife-apple-burst"), Vector3.Zero, b => b.Growth = 3);
        var knifeHit = Effect("KnifeHitEffect", 0.3f, KnifeArt.Ring(Color.FromBytes(255, 240, 170), "knife-hit-spark"), new Vector3(0, 0.6f, 0), b => b.Growth = 4);
        // Shown below the contact point: the knife falls from where it struck, spinning away.
        var wrongHitFall = Effect("KnifeWrongHitFallEffect", 0.6f, KnifeArt.Knife("knife-falling"), new Vector3(0, 1.9f, 0), b => { b.Velocity = new Vector3(2.5f, -6f, 0); b.Spin = 900; });
        poolsGo.AddComponent<PoolsManager>(m =>
        {
            m.ApplesBreakEffcts = Pool("ApplesBreakEffcts", appleBurst, 3, false);
            m.KnifeHitEffects = Pool("KnifeHitEffects", knifeHit, 3, false);
            m.KnifeWrongHitFallEffects = Pool("KnifeWrongHitFallEffects", wrongHitFall, 3, false);
            m.Score_plus_1 = Pool("Score_plus_1", Popup("+1", Color.White, 150), 4, true);
            m.Score_plus_2 = Pool("Score_plus_2", Popup("+2", Color.FromBytes(120, 230, 120), 220), 3, true);
            m.Score_plus_5 = Pool("Score_plus_5", Popup("+5", Color.FromBytes(253, 202, 22), 290), 2, true);
            m.Score_minus_2 = Pool("Score_minus_2", Popup("-2", Color.FromBytes(255, 80, 70), 150), 3, true);
        });
    }

    /// <summary>
    /// A pooled effect: the object the pool places, and under it the picture that moves or grows from
    /// <paramref name="offset"/> each time it is shown, so each showing starts where the pool put it.
    /// </summary>
    private static GameObject Effect(string name, float seconds, Sprite sprite, Vector3 offset, Action<KnifeBurst> motion)
    {
        var go = new GameObject(name);
        // Switched off before the picture is added, so KnifeBurst is not enabled until the effect
        // is first shown, by which time its offset and motion are set.
        go.SetActive(false);
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(go.Transform, false);
        picture.Transform.LocalPosition = offset;
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 5; });
        picture.AddComponent(motion);
        go.AddComponent<AutoDisableOrDestroy>(a => a.afterTime = seconds);
        return go;
    }

    private static void BuildHud(RectTransform hud, KnifeHitNetwork network, GameTimer timer, SocketCommunicationKnifeHit bridge, AssetSetter? assets)
    {
        // The own tile must stay first: the match manager puts the own player at the head of the
        // list before it fills the tiles.
        network.AllPlayers = [Tile(hud, "OwnPlayer", new Vector2(-270, 860)), Tile(hud, "OtherPlayer", new Vector2(270, 860))];
        var clock = Panel("Clock", hud, new Vector2(0, 720), new Vector2(260, 90), Card);
        timer.TimerText = Label("TimerText", clock, Vector2.Zero, new Vector2(240, 80), "00:00", 52, Color.White);
        network.GameIdList = [Label("GameId", hud, new Vector2(0, 650), new Vector2(700, 44), "", 30, Soft)];
        var stage = Label("StageNumber", hud, new Vector2(0, 580), new Vector2(500, 60), UI_Manager.StagePrefix + 1, 44, Color.White);

        // A column at the left edge, from the bottom up: a row across the middle lay under the waiting knife.
        var icons = Anchored("KnifeIcons", hud, Centre, new Vector2(-440, -380), new Vector2(40, MostKnives * 60));
        // A cell of 56 and a gap of 4 make 60 for each icon, the figure the column's height is
        // based on: nine icons fit in 540. Change the three numbers together.
        icons.GameObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new Vector2(30, 56); g.Spacing = new Vector2(0, 4); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 1; g.ChildAlignment = TextAnchor.LowerCenter; });
        var iconTemplate = Picture("KnifeIcon", hud, Vector2.Zero, new Vector2(30, 56), KnifeArt.Knife("knife-icon"), Color.White);
        iconTemplate.GameObject.SetActive(false);

        var (freeze, freezeCard) = Dialog("FreezeTimer", hud, new Vector2(260, 260), new Color(0.3f, 0.5f, 0.9f, 0.25f), Color.Clear);
        var fill = Picture("Fill", freezeCard, Vector2.Zero, new Vector2(240, 240), KnifeArt.Disc(Color.White, "knife-freeze"), new Color(0.6f, 0.85f, 1f, 0.8f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0;
        // Placed once by the scene at the world origin's screen point.
        freeze.AddComponent<FreezeTimer>(f => { f.fillImage = fill; f.setPos = true; });
        // The overlay covers the play, so its backdrop and its card let taps through to what lies
        // beneath.
        if (freeze.GetComponent<Image>() is { } dim) dim.RaycastTarget = false;
        if (freezeCard.GetComponent<Image>() is { } card) card.RaycastTarget = false;

        var start = Panel("TimerTextParent", hud, Vector2.Zero, new Vector2(300, 200), Card);
        Label("Counter", start, Vector2.Zero, new Vector2(280, 180), "3", 120, Color.White);
        start.GameObject.SetActive(false);

        new GameObject("UI_Manager").AddComponent<UI_Manager>(u =>
        {
            u.knifeUIPrefab = iconTemplate.GameObject;
            u.numberOfKnivesHitParent = icons;
            u.knivesPerBoard = MostKnives;
            u.stageNumber = stage;
            u.freezeTimer = freeze;
            u.timerTextParent = start.GameObject;
            u.assetSetter = assets;
            u.socketCommunicationKnifeHitInstance = bridge;
        });
    }

    private static CasualGamePlayer Tile(RectTransform parent, string name, Vector2 at)
    {
        var panel = Panel(name, parent, at, new Vector2(500, 120), Card);
        var background = panel.GameObject.GetComponent<Image>();
        // Has no picture yet; the match manager holds the loading and default pictures for it. The
        // letter label below takes the same place and size, so it sits on the avatar.
        var avatar = Picture("Avatar", panel, new Vector2(-190, 0), new Vector2(96, 96), null, Color.White);
        var letter = Label("FirstLetter", panel, new Vector2(-190, 0), new Vector2(96, 96), "", 48, Color.White);
        var nameText = Label("Name", panel, new Vector2(50, 24), new Vector2(340, 50), "", 34, Color.White);
        var score = Label("Score", panel, new Vector2(50, -28), new Vector2(340, 50), "0 Pts", 38, Color.FromBytes(253, 202, 22));
        if (background is not null) background.RaycastTarget = false;
        return panel.GameObject.AddComponent<CasualGamePlayer>(t =>
        {
            t.MyNameFirstLetter = letter;
            t.MyName = nameText;
            t.MyScore = score;
            t.Avatar = avatar;
            t.backgroundImage = background;
        });
    }

    // ---- settings, panels, result

    private static void BuildSettings(RectTransform root, KnifeHitNetwork network)
    {
        var menu = Panel("SettingMenu", root, new Vector2(-250, -560), new Vector2(460, 360), Card);
        network.settingMenu = menu.GameObject;
        var panel = menu.GameObject.AddComponent<SettingsPanel>();
        // The component sits on the very object it shows and hides. The button that toggles it
        // therefore hangs under the root, where it stays usable while the menu is closed.
        panel.panel = menu.GameObject;
        (panel.soundButton, panel.soundState) = Switch(menu, "Sound", 110);
        (panel.musicButton, panel.musicState) = Switch(menu, "Music", 0);
        (panel.vibrationButton, panel.vibrationState) = Switch(menu, "Vibration", -110);
        var gear = TextButton("SettingsButton", root, Centre, new Vector2(-330, -860), new Vector2(300, 100), ButtonColor, "Settings", 40);
        gear.OnClick.AddListener(panel.Button_ToggleSettingsPanel);
        var leave = TextButton("LeaveButton", root, Centre, new Vector2(330, -860), new Vector2(300, 100), LeaveColor, "Leave", 40);
        leave.OnClick.AddListener(network.OpenLeaveGamePanel);
        menu.GameObject.SetActive(false);
    }

    /// <summary>A switch whose first child is its icon (white on, black off), with its name and state beside it.</summary>
    private static (Button button, Text state) Switch(RectTransform menu, string label, float y)
    {
        var button = TextButton(label + "Switch", menu, Centre, new Vector2(0, y), new Vector2(420, 90), ButtonColor, "", 34);
        var rt = button.RectTransform();
        var icon = Picture("Icon", rt, new Vector2(-160, 0), new Vector2(56, 56), KnifeArt.Disc(Color.White, "knife-switch"), Color.White);
        // The button may already hold its caption as a child, so the icon is moved to the front to
        // be found as the first child.
        icon.Transform.SetAsFirstSibling();
        Label("Name", rt, new Vector2(10, 0), new Vector2(240, 80), label, 36, Color.White);
        var state = Label("State", rt, new Vector2(160, 0), new Vector2(90, 80), "On", 30, Color.White);
        return (button, state);
    }

    private static void BuildPanels(RectTransform root, KnifeHitNetwork network, SocketCommunicationKnifeHit bridge)
    {
        // The dialogs hang under the root and not under the HUD, because the match manager
        // switches the HUD off when it shows the result.
        var (leave, leaveCard) = Dialog("LeaveGamePanel", root, new Vector2(900, 360), Dim, Card);
        Label("Question", leaveCard, new Vector2(0, 80), new Vector2(860, 100), "Leave the match? It counts as a loss.", 40, Color.White);
        // Yes goes through the match manager to the bridge's ExitGame; No only hides the panel.
        TextButton("YesButton", leaveCard, Centre, new Vector2(-200, -90), new Vector2(320, 110), Color.FromBytes(170, 60, 60), "Yes", 44).OnClick.AddListener(network.LeaveGame);
        TextButton("NoButton", leaveCard, Centre, new Vector2(200, -90), new Vector2(320, 110), ButtonColor, "No", 44).OnClick.AddListener(network.OnNoButtonClicked);
        network.LeaveGamePanel = leave;

        var (preparing, preparingCard) = Dialog("PreparingResultsPanel", root, new Vector2(900, 240), Dim, Card);
        Label("Text", preparingCard, Vector2.Zero, new Vector2(860, 180), "Time's up! Preparing results...", 44, Color.White);
        network.PreparingResultsPanel = preparing;

        var (reconnecting, reconnectingCard) = Dialog("ReconnectingPanel", root, new Vector2(900, 240), Dim, Card);
        Label("Text", reconnectingCard, Vector2.Zero, new Vector2(860, 180), "Connection lost. Reconnecting...", 44, Color.White);
        bridge.ReconnectingPanel = reconnecting;

        // A banner without a dimmed backdrop, unlike the dialogs above, so the rest of the screen
        // stays visible. The bridge holds it and it starts hidden.
        var offline = Panel("NoInternetPopup", root, new Vector2(0, -720), new Vector2(900, 110), new Color(0.6f, 0.1f, 0.1f, 0.9f));
        Label("Text", offline, Vector2.Zero, new Vector2(880, 100), "No internet connection", 40, Color.White);
        offline.GameObject.SetActive(false);
        bridge.NoInternetPopup = offline.GameObject;
    }

    private static void BuildResult(RectTransform root, KnifeHitNetwork network)
    {
        var end = Panel("GameEndScene", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.85f));
        end.Stretch();
        network.GameEndScene = end.GameObject;
        network._resultDetails = ResultDetails.Build(end, network.OpenSpinWheelOffer);
        TextButton("LobbyButton", end, Centre, new Vector2(0, -860), new Vector2(420, 100), ButtonColor, "Contests", 40).OnClick.AddListener(network.GoToLobby);
        // Hidden last, once its contents are built; the manager's result steps fill in the rows
        // first and then show it.
        end.GameObject.SetActive(false);
    }
}

/// <summary>A plain effect: moves at its velocity and grows while shown, back where it was each time it is shown.</summary>
public class KnifeBurst : Component
{
    /// <summary>
    /// Units a second in the parent's space, as it is added to the local position.
    /// </summary>
    public Vector3 Velocity;
    /// <summary>
    /// Multiples of the starting scale added each second; zero or less leaves the size alone.
    /// </summary>
    public float Growth;

    /// <summary>Degrees a second.</summary>
    public float Spin;
    private Vector3 start, scale;
    private Quaternion turn;
    private bool placed;

    protected override void OnEnable()
    {
        // The starting transform is recorded only at the first enabling. Later ones restore it, so
        // a reused effect does not carry on from where the last showing ended.
        if (!placed) (start, scale, turn, placed) = (Transform.LocalPosition, Transform.LocalScale, Transform.LocalRotation, true);
        Transform.LocalPosition = start;
        Transform.LocalScale = scale;
        Transform.LocalRotation = turn;
    }

    protected override void Update()
    {
        var dt = Pelmora.Platform.Timing.Time.deltaTime;
        Transform.LocalPosition += Velocity * dt;
        // Grows from the recorded scale and not the current one, so the growth is linear and does
        // not depend on the frame rate.
        if (Growth > 0) Transform.LocalScale += scale * Growth * dt;
        if (Spin != 0) Transform.LocalRotationZ += Spin * dt;
    }
}

/// <summary>The scene's physics while it lives: one unit a metre and ordinary gravity; the world's earlier settings come back when it goes.</summary>
public class KnifePhysics : Component
{
    private float unitsPerMetre;
    private Vector2 gravity;

    protected override void Awake()
    {
        // The old values are read before they are overwritten, because OnDestroy can only give
        // back what was saved here.
        var world = PhysicsWorld2D.For(GameObject.Engine);
        (unitsPerMetre, gravity) = (world.UnitsPerMetre, world.Gravity);
        world.UnitsPerMetre = 1f;
        world.Gravity = new Vector2(0, -9.81f);
    }

    protected override void OnDestroy()
    {
        var world = PhysicsWorld2D.For(GameObject.Engine);
        world.UnitsPerMetre = unitsPerMetre;
        world.Gravity = gravity;
    }
}
