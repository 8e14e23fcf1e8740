/*
 * Runs the circle variant of the knife match, from spawning a target to breaking it and moving on
 * a stage. A tap in GamePlayManager.Update throws the waiting Knife, whose contacts are settled in
 * Knife.Decide: it either lodges through Circle.OnKnifeHit or drops away through WrongHit. Both
 * take the knife off the spawn point, which is what GenerateKnife waits for before making the next
 * one. A full Circle breaks in RelaseAllKnife and calls NextLevel, which leads back to SetupGame.
 * The shared canThrowKnife gate closes on a break or wrong hit, and SpawnCircle opens it again.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>The static state of a knife match: the stage (board id of every score event) and the knives in the current target.</summary>
public static class GameManagerKnife
{
    /// <summary>
    /// Key of the saved apple total; under another string the count would read 0 and the old total
    /// would be left behind.
    /// </summary>
    public const string AppleKey = "Player's Apple";

    public static int Stage { get => S.Stage; set => S.Stage = value; }
    /// <summary>
    /// Counts knives that have landed, not knives made: OnKnifeHit raises it, SetupGame zeroes it,
    /// and a knife lost to a wrong hit is not counted, so it gets replaced.
    /// </summary>
    public static int totalSpawnKnife { get => S.totalSpawnKnife; set => S.totalSpawnKnife = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int Stage;
        public int totalSpawnKnife;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    /// <summary>
    /// OrthographicSize is half the view height, so a size of 5 gives 10 world units. Without a
    /// main camera this is 0, which callers take as "do not scale".
    /// </summary>
    public static float ScreenHeight => Camera.main is { } cam ? 2 * cam.OrthographicSize : 0;

    /// <summary>
    /// World height divided by pixel height, times pixel width: size 5 on a 1080 by 1920 screen
    /// gives 10 / 1920 * 1080 = 5.625.
    /// </summary>
    public static float ScreenWidth => Camera.main is { } cam && Screen.height > 0 ? 2 * cam.OrthographicSize / Screen.height * Screen.width : 0;

    /// <summary>Apples hit over all matches.</summary>
    public static int Apple
    {
        get => PlayerPrefs.GetInt(AppleKey, 0);
        set => PlayerPrefs.SetInt(AppleKey, value);
    }
}

/// <summary>
/// The circle variant's play: a target per stage from the templates, one knife waiting at the spawn point, a tap
/// throws it, a cleared target gives +5 and the next stage. Score events go to the bridge's queue only.
/// </summary>
public class GamePlayManager : Component
{
    public const string KnifeTag = "Knife";
    public const string WoodTag = "Wood";
    public const int LastFixedStage = 50;
    public const int RandomFrom = 11;

    public static GamePlayManager? instance { get => SingleInstance<GamePlayManager>.Stored; set => SingleInstance<GamePlayManager>.Set(value); }
    public static bool canThrowKnife { get => S.canThrowKnife; set => S.canThrowKnife = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public bool canThrowKnife;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public static bool CanThrowKnife { get => canThrowKnife; set => canThrowKnife = value; }

    public Circle[] circlePrefabs = [];
    public Transform? circleSpawnPoint;
    public float circleWidthByScreen = 0.5f;
    public Knife? knifePrefab;
    public Transform? KnifeSpawnPoint;
    public float knifeHeightByScreen = 0.1f;
    public Circle? currentCircle;
    public Knife? currentKnife;
    public GameObject?[] boardsBreakEffects = [];
    public SocketCommunicationKnifeHit? socketCommunicationKnifeHitInstance;
    public Random random = new();

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each access searches again.
    /// </summary>
    public SocketCommunicationKnifeHit? Bridge => socketCommunicationKnifeHitInstance ??= EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>();

    protected override void Awake()
    {
        // The first manager to wake keeps the slot; a later one leaves it as it is.
        instance ??= this;
    }

    protected override void Start()
    {
        startGame();
    }

    protected override void OnDestroy()
    {
        SingleInstance<GamePlayManager>.Release(this);
    }

    public void startGame()
    {
        GameManagerKnife.Stage = 0;
        canThrowKnife = false;
        SetupGame();
    }

    /// <summary>
    /// The new circle and the zeroed count must both be in place before GenerateKnife compares
    /// them, or the old stage's numbers could stop the first knife.
    /// </summary>
    public void SetupGame()
    {
        SpawnCircle();
        GameManagerKnife.totalSpawnKnife = 0;
        StartCoroutine(GenerateKnife());
    }

    /// <summary>The template of a stage: its own up to the last fixed stage, then a random one from the later part of the list.</summary>
    public int TemplateIndex(int stage)
    {
        var n = circlePrefabs.Length;
        if (stage <= LastFixedStage && stage < n) return stage;
        // Too few templates for the random range: the last ones stand in.
        var from = Math.Min(RandomFrom, n - 1);
        // The upper bound of Next is exclusive. With 60 templates, stage 51 draws from 11 to 58;
        // with 5 templates, stage 7 gets from 4 and to 5, so index 4. An empty list would give -1,
        // so SpawnCircle checks for that first.
        var to = Math.Max(from + 1, n - 1);
        return random.Next(from, to);
    }

    public void SpawnCircle()
    {
        if (circlePrefabs.Length == 0 || circleSpawnPoint is null) return;
        var made = EngineObject.Instantiate(circlePrefabs[TemplateIndex(GameManagerKnife.Stage)], circleSpawnPoint);
        made.GameObject.SetActive(true);
        made.Transform.Position = circleSpawnPoint.Position;
        made.Transform.LocalRotation = Quaternion.Identity;
        // The sprite is measured at scale one, so that target width over measured width is
        // directly the scale to apply.
        made.Transform.LocalScale = Vector3.One;
        var width = made.GetComponentInChildren<SpriteRenderer>()?.Bounds.Width ?? 1;
        // With a screen 10 wide, a share of 0.5 and a sprite 4 wide, the scale is 10 * 0.5 / 4 =
        // 1.25. A zero width or missing camera falls back to 1.
        var s = width > 0 && GameManagerKnife.ScreenWidth > 0 ? GameManagerKnife.ScreenWidth * circleWidthByScreen / width : 1;
        made.Transform.LocalScale = new Vector3(0.2f);
        made.Transform.DoScale(new Vector3(s), 0.3f).SetEase(Ease.OutBounce);
        currentCircle = made;
        UI_Manager.instance?.ShowKnives(made.totalKnife);
        canThrowKnife = true;
    }

    /// <summary>
    /// Started by SetupGame and after each throw. It idles while the spawn point still holds a
    /// knife, so the next one appears only once the thrown knife has lodged or been knocked away.
    /// </summary>
    public IEnumerator<object?> GenerateKnife()
    {
        Utility.myLog("Generate Knife");
        while (KnifeSpawnPoint is { } waiting && waiting.ChildCount > 0) yield return null;
        if (KnifeSpawnPoint is not { } spawn || knifePrefab is null || currentCircle is null) yield break;
        // OnKnifeHit raises the count before it reparents the knife, so the last landed knife is
        // already included here and no extra one is made for a full target.
        if (GameManagerKnife.totalSpawnKnife >= currentCircle.totalKnife) yield break;
        var knife = EngineObject.Instantiate(knifePrefab, spawn);
        knife.GameObject.SetActive(true);
        // Placed 2 units below the spawn point, then slid up to local height 0 in a tenth of a
        // second.
        knife.Transform.Position = spawn.Position - new Vector3(0, 2, 0);
        knife.Transform.LocalRotation = Quaternion.Identity;
        knife.Transform.LocalScale = Vector3.One;
        var h = knife.GetComponentInChildren<SpriteRenderer>()?.Bounds.Height ?? 1;
        if (h > 0 && GameManagerKnife.ScreenHeight > 0) knife.Transform.LocalScale = new Vector3(GameManagerKnife.ScreenHeight * knifeHeightByScreen / h);
        knife.Transform.DoLocalMoveY(0, 0.1f);
        knife.GameObject.Name = "Knife" + GameManagerKnife.totalSpawnKnife;
        currentKnife = knife;
    }

    protected override void Update()
    {
        if (currentKnife is null || !EngineObject.IsAlive(currentKnife) || !Input.GetMouseButtonDown(0)) return;
        // A fired knife stays in currentKnife until GenerateKnife replaces it, so isFire stops a
        // second throw of the same knife. Taps on UI elements do not throw.
        if (currentKnife.isFire || !canThrowKnife || EventSystem.Current.IsPointerOverGameObject()) return;
        Utility.myLog("Throw knife");
        currentKnife.ThrowKnife();
        StartCoroutine(GenerateKnife());
    }

    /// <summary>
    /// Runs on the manager rather than on the circle that calls it, because its steps destroy that
    /// circle.
    /// </summary>
    public void NextLevel() => StartCoroutine(NextLevelSteps());

    private IEnumerator<object?> NextLevelSteps()
    {
        Utility.myLog("Next Level");
        // Queued before Stage goes up, so the bonus is handed over while Stage still names the
        // cleared target.
        Bridge?.AddToQueue(5);
        UI_Manager.instance?.SpawnScorefromPool(5);
        yield return new WaitForSeconds(1.5f);
        UI_Manager.instance?.ResetBoardAndUIKnives();
        if (currentCircle is { } circle && EngineObject.IsAlive(circle)) circle.DestroyMeAndAllKnives();
        GameManagerKnife.Stage++;
        yield return new WaitForSeconds(0.3f);
        SetupGame();
    }

    public void ActivateBoardBreakEffect()
    {
        if (currentCircle is not { } circle) return;
        var i = circle.boardIndex;
        if (i < 0 || i >= boardsBreakEffects.Length || boardsBreakEffects[i] is not { } effect) return;
        effect.Transform.Position = circle.Transform.Position;
        // Switched off and on again so that an effect left active by an earlier break is activated
        // afresh.
        effect.SetActive(false);
        effect.SetActive(true);
    }
}

/// <summary>A target: knives land in it and turn with it; full, it breaks and everything on it flies off.</summary>
public class Circle : Component
{
    public int totalKnife = 5;
    public int boardIndex;
    public GameObject? hitParticle, shockWaveParticle;
    public List<Knife> hitedKnife = [];
    public AudioClip? woodHitSfx, LasthitSfx;
    public List<Knife> Knives = [];
    public List<Apple> Apples = [];
    public Random random = new();

    public void OnKnifeHit(Knife k)
    {
        // Must run before isHitted is set below. A knife that went through an apple earns no board
        // score here; Apple.Hit reports its points instead.
        if (!k.isHitted && !k.knifeHitApple) UI_Manager.instance?.IncreaseBoardHitScore();
        if (!hitedKnife.Contains(k)) hitedKnife.Add(k);
        GameManagerKnife.totalSpawnKnife++;
        UI_Manager.instance?.KnifeHitBoard();
        if (k.rb is { } rb)
        {
            // Stops physics from moving the lodged knife, so that it only follows the target.
            // FlyOff undoes this when the target breaks.
            rb.IsKinematic = true;
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0;
            rb.FreezeRotation = true;
        }
        var rotator = GetComponent<BoardRotator>();
        if (rotator is not null) rotator.AddKnife(k);
        else k.Transform.SetParent(Transform, true);
        k.isHitted = true;
        PlayParticle(k.Transform.Position, hitParticle);
        Transform.DoShakePosition(0.1f, 0.05f, 10, 90f, true);
        // The knife is already in the list, so with totalKnife at 5 the fifth one makes the count
        // 5 and starts the break.
        if (hitedKnife.Count < totalKnife) SoundManager.instance?.PlaySingle(woodHitSfx, 1);
        else
        {
            StartCoroutine(RelaseAllKnife());
            SoundManager.instance?.PlaySingle(LasthitSfx, 1);
        }
    }

    public void PlayParticle(Vector3 position, GameObject? particle)
    {
        if (particle is null) return;
        var made = EngineObject.Instantiate(particle);
        made.Transform.Position = position;
        made.SetActive(true);
    }

    /// <summary>
    /// Closes the throw gate first, then stops motion and hides the face, and after a short wait
    /// lets the pieces fly. NextLevel comes last and removes the circle 1.5 seconds later, which
    /// leaves the pieces time to be seen.
    /// </summary>
    public IEnumerator<object?> RelaseAllKnife()
    {
        GamePlayManager.canThrowKnife = false;
        // Only this target's own tweens and its knives' stop: the clock, the loader and the pop-ups keep theirs.
        var killed = Tweens.Kill(Transform);
        foreach (var k in hitedKnife.Concat(Knives)) if (EngineObject.IsAlive(k)) killed += Tweens.Kill(k.Transform);
        Utility.myLog("Killed Tweens ---- " + killed);
        if (GetComponent<BoardRotator>() is { } rotator) rotator.Enabled = false;
        if (GetComponentInChildren<SpriteRenderer>() is { } face) face.Enabled = false;
        yield return new WaitForSeconds(0.02f);
        GamePlayManager.instance?.ActivateBoardBreakEffect();
        PlayParticle(Transform.Position, shockWaveParticle);
        PlayParticle(Transform.Position, shockWaveParticle);
        foreach (var k in Knives.Concat(hitedKnife))
            if (EngineObject.IsAlive(k)) FlyOff(k.rb, k.Colliders, 10);
        foreach (var a in Apples)
            if (EngineObject.IsAlive(a)) FlyOff(a.GetComponent<Rigidbody2D>(), [a.GetComponent<CircleCollider2D>()], 6);
        if (GetComponent<CircleCollider2D>() is { } wood) wood.Enabled = false;
        GamePlayManager.instance?.NextLevel();
    }

    private void FlyOff(Rigidbody2D? rb, IEnumerable<Collider2D?> colliders, float sideways)
    {
        // Colliders go off first so the pieces do not push each other or strike anything on their
        // way out.
        foreach (var c in colliders) if (c is not null) c.Enabled = false;
        if (rb is null) return;
        // Lodged knives are kinematic, and gravity and impulses act only on a dynamic body, so the
        // type changes before the force is added.
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.GravityScale = 2.5f;
        rb.FreezeRotation = false;
        // Gives a spin between -700 and 700.
        rb.AngularVelocity = Range(-20, 20) * 35;
        rb.AddForce(new Vector2(Range(-sideways, sideways), Range(3, 10)), ForceMode2D.Impulse);
    }

    private float Range(float from, float to) => from + (float)random.NextDouble() * (to - from);

    public void DestroyMeAndAllKnives()
    {
        foreach (var k in hitedKnife) if (EngineObject.IsAlive(k)) EngineObject.Destroy(k.GameObject);
        EngineObject.Destroy(GameObject);
    }
}

/// <summary>
/// A thrown knife. Its contacts of one physics step are decided together before the next: a wrong hit on a
/// thrown knife wins over touching the target in the same step.
/// </summary>
public class Knife : Component, ICollisionHandler2D
{
    public const float WrongHitLifeSeconds = 2f;

    public float speed = 1f;
    public bool isFire, isHitted, knifeHitKnife, knifeHitApple, knifeHitBoard;
    public Rigidbody2D? rb;
    public TrailRenderer? trail;
    public AudioClip? knifeHitsfx, ThrowKnifeSfx;
    public Random random = new();
    /// <summary>
    /// Filled by the collision callback and emptied by Decide, so one touch is never judged before
    /// the others reported with it.
    /// </summary>
    private readonly List<Collision2D> contacts = [];

    public BoxCollider2D[] Colliders => GetComponents<BoxCollider2D>();

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        trail ??= GetComponent<TrailRenderer>();
        // Keeps a waiting knife from falling; ThrowKnife makes the body dynamic.
        if (rb is not null) rb.IsKinematic = true;
        if (isHitted && trail is not null) trail.Enabled = false;
    }

    public void ThrowKnife()
    {
        if (isFire) return;
        isFire = true;
        // Ends the slide up to the spawn point, which would otherwise keep setting the position
        // against the physics body on a quick tap.
        Tweens.Kill(Transform);
        foreach (var c in Colliders) c.Enabled = true;
        if (rb is not null)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
            rb.AddForce(new Vector2(0, speed), ForceMode2D.Impulse);
        }
        SoundManager.instance?.PlaySingle(ThrowKnifeSfx, 1);
    }

    public void OnCollisionEnter2D(Collision2D collision) => contacts.Add(collision);

    /// <summary>
    /// Decide is called from here and from Update; whichever comes first takes the pending
    /// contacts, and the other finds the list empty and returns.
    /// </summary>
    protected override void FixedUpdate() => Decide();

    protected override void Update() => Decide();

    /// <summary>The contacts since the last decision, as one: a wrong hit first, else the target.</summary>
    public void Decide()
    {
        if (contacts.Count == 0) return;
        var seen = contacts.ToArray();
        // Cleared before acting, so a contact reported during the reactions waits for the next
        // decision instead of being lost.
        contacts.Clear();
        if (trail is not null) trail.Enabled = false;
        if (knifeHitApple && !knifeHitBoard)
        {
            // Apple.Hit marks the knife as hit while it is still flying. The mark is taken back
            // here, or the check below would let it pass through other knives unpunished.
            isHitted = false;
            Utility.myLog("<---Knife Hit Apple But not Board--->");
        }
        Utility.myLog(GameObject.Name + " fire " + isFire + " hitted " + isHitted + " knife " + knifeHitKnife + " apple " + knifeHitApple + " board " + knifeHitBoard);
        foreach (var c in seen)
        {
            if (!c.GameObject || !c.GameObject.CompareTag(GamePlayManager.KnifeTag)) continue;
            var other = c.GameObject.GetComponentInParent<Knife>();
            // Knives not yet fired do not count, nor does anything touching a knife that has
            // already lodged.
            if (other is null || isHitted || !other.isFire || !isFire) continue;
            WrongHit(other);
            return;
        }
        foreach (var c in seen)
        {
            // A knife that struck another can no longer land, and one already lodged is not
            // counted twice. The Circle must sit on the tagged object itself, since its parents
            // are not searched.
            if (!c.GameObject || !c.GameObject.CompareTag(GamePlayManager.WoodTag) || knifeHitKnife || isHitted && knifeHitBoard) continue;
            Utility.myLog("Board - knife");
            knifeHitBoard = true;
            c.GameObject.GetComponent<Circle>()?.OnKnifeHit(this);
            return;
        }
    }

    private void WrongHit(Knife other)
    {
        GamePlayManager.canThrowKnife = false;
        isFire = isHitted = knifeHitKnife = true;
        // Marking the struck knife as hit makes its own Decide skip knife contacts, so a lodged
        // knife does not answer the same touch with a second wrong hit.
        other.isFire = other.isHitted = true;
        Utility.myLog("Knife - knife");
        foreach (var c in Colliders) c.Enabled = false;
        SoundManager.instance?.PlaySingle(knifeHitsfx, 1);
        SoundManager.instance?.playVibrate();
        if (rb is not null)
        {
            rb.FreezeRotation = false;
            // The upward speed is cleared so that the downward impulse below acts in full.
            rb.Velocity = Vector2.Zero;
        }
        // A knife that had already gone through an apple is forgiven: throwing reopens and the
        // collision is not reported to the UI. Otherwise the gate stays closed.
        if (knifeHitApple) GamePlayManager.canThrowKnife = true;
        else UI_Manager.instance?.KnifeCollidedWithOtherKnife();
        if (rb is not null)
        {
            rb.AngularVelocity = (20 + (float)random.NextDouble() * 30) * 25;
            rb.AddForce(new Vector2(-5 + (float)random.NextDouble() * 10, -30), ForceMode2D.Impulse);
        }
        // Leaving the spawn point lets the waiting GenerateKnife bring a replacement.
        Transform.SetParent(null, true);
        EngineObject.Destroy(GameObject, WrongHitLifeSeconds);
    }
}

/// <summary>An apple on a target: a knife through it earns +2 half a second later, unless that knife then strikes a knife.</summary>
public class Apple : Component, ITriggerHandler2D
{
    public const double RepeatWindowMs = 3000;
    public const int ScoreDelayMs = 500;

    public AudioClip? appleHitSfx;

    /// <summary>Engine seconds of this apple's last hit.</summary>
    public double lastTimeHit = double.NegativeInfinity;

    private double Now => GameObject.Engine.Time.TimeSinceStart;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(GamePlayManager.KnifeTag) || other.GetComponentInParent<Knife>() is not { } knife) return;
        // The start value of negative infinity makes the first gap infinite, so the first hit
        // counts. After a hit at 10.0 s, a touch at 11.2 s gives 1200 ms and is ignored.
        var sinceMs = (Now - lastTimeHit) * 1000;
        if (sinceMs < RepeatWindowMs)
        {
            Utility.myLog("Time Difference - " + (int)sinceMs);
            return;
        }
        OnHit(knife);
    }

    public void OnHit(Knife knifeInstance) => StartCoroutine(Hit(knifeInstance));

    private IEnumerator<object?> Hit(Knife knifeInstance)
    {
        // Set at once, ahead of the delayed score, because Decide and OnKnifeHit read these flags
        // when the knife goes on to the target.
        knifeInstance.knifeHitApple = true;
        knifeInstance.isHitted = true;
        SoundManager.instance?.PlaySingle(appleHitSfx, 1);
        PoolsManager.instance?.ApplesBreakEffcts?.ActivateAtPosition(Transform.Position);
        GameManagerKnife.Apple++;
        Transform.SetParent(null, true);
        if (GetComponent<CircleCollider2D>() is { } c) c.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } face) face.Enabled = false;
        foreach (var face2 in GetComponentsInChildren<SpriteRenderer>()) face2.Enabled = false;
        // The apple is hidden now but destroyed later, as this coroutine runs on it and must
        // outlast the half-second wait.
        EngineObject.Destroy(GameObject, 3f);
        lastTimeHit = Now;
        yield return new WaitForSeconds(ScoreDelayMs / 1000f);
        // Read only after the delay, so a knife that strikes another within that time loses the
        // points; the saved apple total has already gone up and stays.
        if (knifeInstance.knifeHitKnife)
        {
            Utility.myLog("Knife Hit Apple but Score not Updated");
            yield break;
        }
        UI_Manager.instance?.KnifeHitApple();
    }
}
