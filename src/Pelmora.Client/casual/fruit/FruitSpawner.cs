using System.Numerics;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;

/// <summary>
/// Throws whole fruits and bombs up from below the screen while spawning is on, with a difficulty ramp of four
/// steps (shorter gaps, more fruits at once) and a bomb wave at each ramp period. Whole fruits and halves are
/// pooled per kind; a bomb that falls out of sight is kept for a later wave, taken out as a new one would be made
/// (last in its container and in the draw order). Its randomness is <see cref="random"/>, so a seeded run repeats.
/// </summary>
public class FruitSpawner : Component
{
    /// <summary>The inactive whole fruits of one kind, ready to be thrown again.</summary>
    public sealed class Fruits
    {
        public List<FruitController> fruitList = [];
    }

    /// <summary>The inactive halves of one kind, by side.</summary>
    public sealed class CutFruits
    {
        public List<FruitTriggered> cut1 = [];
        public List<FruitTriggered> cut2 = [];
    }

    public const int RampSteps = 4;
    public const float RampGapStep = 0.05f;
    public const int RampFruitStep = 2;


    public static FruitSpawner? Instance => SingleInstance<FruitSpawner>.Instance;

    public GameObject? bomb;
    public FruitController[] fruitsList = [];
    public float fruitSpawnTimer = 5f;
    public float fruitSpawnWaitingTimer = 0.6f;
    public int noOfFruits = 3;
    public List<Fruits> pooledFruitList = [];
    public List<CutFruits> pooledCutFruitList = [];
    public int numberOfVisibleFruits;
    public int counter;
    public float maxX = 7f;
    public GameObject? fruit;
    public bool SpawnFruits;
    public float StartTime;
    public float StartTime1;

    /// <summary>Where new fruits, halves and bombs go (the scene's play area).</summary>
    public Transform? container;

    public Random random = new();

    private readonly List<BombController> bombs = [];
    private readonly List<BombController> pooledBombs = [];
    private readonly List<FruitController> allFruits = [];
    private readonly List<FruitTriggered> allHalves = [];

    public IReadOnlyList<BombController> Bombs => bombs;
    public IReadOnlyList<FruitController> AllFruits => allFruits;
    public IReadOnlyList<FruitTriggered> AllHalves => allHalves;

    protected override void Awake()
    {
        SingleInstance<FruitSpawner>.Set(this);
        while (pooledFruitList.Count < fruitsList.Length) pooledFruitList.Add(new Fruits());
        while (pooledCutFruitList.Count < fruitsList.Length) pooledCutFruitList.Add(new CutFruits());
    }

    protected override void OnDestroy()
    {
        SingleInstance<FruitSpawner>.Release(this);
    }

    private float EngineTime => (float)GameObject.Engine.Time.TimeSinceStart;

    public void StartFruitSpawn()
    {
        Utility.myLog("StartSpawning -- >");
        SpawnFruits = true;
    }

    public void StopSpawning()
    {
        Utility.myLog("StopSpawning -- >");
        SpawnFruits = false;
    }

    protected override void Update()
    {
        if (!SpawnFruits || fruitsList.Length == 0) return;
        var now = EngineTime;
        if (now > StartTime + fruitSpawnWaitingTimer && numberOfVisibleFruits < noOfFruits) ThrowFruit(now);
        if (now > StartTime1 + fruitSpawnTimer)
        {
            if (counter <= RampSteps - 1)
            {
                counter++;
                fruitSpawnWaitingTimer -= RampGapStep;
                noOfFruits += RampFruitStep;
            }
            var waves = random.Next(0, 4) < 2 ? 1 : 2;
            for (var i = 0; i < waves; i++) ThrowBomb();
            StartTime1 = now;
        }
    }

    private Vector3 ThrowPosition() => new(Uniform(-maxX, maxX), Transform.Position.Y, 0);

    private float Uniform(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void ThrowFruit(float now)
    {
        var at = ThrowPosition();
        var k = random.Next(0, fruitsList.Length);
        var made = TakeFruit(k, at);
        Throw(made.GameObject, at.X);
        fruit = made.GameObject;
        StartTime = now;
    }

    /// <summary>A whole fruit of kind <paramref name="k"/> at a place, from its pool when it has one, counted as visible.</summary>
    internal FruitController TakeFruit(int k, Vector3 at)
    {
        var pool = pooledFruitList[k].fruitList;
        FruitController made;
        if (pool.Count == 0)
        {
            made = Make(fruitsList[k].GameObject, at).GetComponent<FruitController>()!;
            allFruits.Add(made);
        }
        else
        {
            made = pool[0];
            pool.RemoveAt(0);
            Place(made.GameObject, at, Quaternion.Identity);
        }
        made.randomListIndex = k;
        numberOfVisibleFruits++;
        return made;
    }

    private void ThrowBomb()
    {
        if (bomb is null) return;
        var at = ThrowPosition();
        var made = TakePooledBomb(at) ?? Make(bomb, at);
        if (made.GetComponent<BombController>() is { } b) bombs.Add(b);
        Throw(made, at.X);
    }

    /// <summary>A bomb that fell out of sight, at a place and where a fresh copy would stand; null when none is kept.</summary>
    private GameObject? TakePooledBomb(Vector3 at)
    {
        while (pooledBombs.Count > 0)
        {
            var kept = pooledBombs[^1];
            pooledBombs.RemoveAt(pooledBombs.Count - 1);
            if (!EngineObject.IsAlive(kept)) continue;
            var o = kept.GameObject;
            o.Transform.SetAsLastSibling();
            GameObject.Engine.OrderAsNew(o);
            Place(o, at, Quaternion.Identity);
            return o;
        }
        return null;
    }

    /// <summary>A bomb the remover took: out of play and kept for a later wave.</summary>
    internal void Retire(BombController b)
    {
        bombs.Remove(b);
        b.GameObject.SetActive(false);
        if (!pooledBombs.Contains(b)) pooledBombs.Add(b);
    }

    /// <summary>A new active copy of a template at a place, with no rotation.</summary>
    internal GameObject Make(GameObject template, Vector3 at, Quaternion? rotation = null)
    {
        var made = GameObject.Engine.Instantiate(template, container, false);
        Place(made, at, rotation ?? Quaternion.Identity);
        return made;
    }

    internal static void Place(GameObject o, Vector3 at, Quaternion rotation)
    {
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        if (o.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
        }
        o.SetActive(true);
    }

    /// <summary>Up and towards the middle: never outwards from the side it starts on.</summary>
    private void Throw(GameObject o, float x)
    {
        if (o.GetComponent<Rigidbody2D>() is not { } body) return;
        var vx = x > 0 ? Uniform(-5, 0) : Uniform(0, 5);
        var vy = Uniform(11, 13);
        body.AddForce(new Vector2(vx, vy), ForceMode2D.Impulse);
        body.AddTorque(Uniform(-20, 20), ForceMode2D.Force);
    }

    internal float NextTorque() => Uniform(-3, 3);

    /// <summary>A half of kind <paramref name="kind"/>: a pooled one of that side when both sides have one, else none.</summary>
    internal (FruitTriggered c1, FruitTriggered c2)? TakePooledHalves(int kind)
    {
        if (kind < 0 || kind >= pooledCutFruitList.Count) return null;
        var pool = pooledCutFruitList[kind];
        if (pool.cut1.Count == 0 || pool.cut2.Count == 0) return null;
        var c1 = pool.cut1[0];
        var c2 = pool.cut2[0];
        pool.cut1.RemoveAt(0);
        pool.cut2.RemoveAt(0);
        return (c1, c2);
    }

    internal void Track(FruitTriggered half)
    {
        if (!allHalves.Contains(half)) allHalves.Add(half);
    }

    /// <summary>A whole fruit back to its kind's pool (once, however many ways it leaves).</summary>
    public void Pool(FruitController whole)
    {
        if (whole.randomListIndex < 0 || whole.randomListIndex >= pooledFruitList.Count) return;
        var pool = pooledFruitList[whole.randomListIndex].fruitList;
        if (!pool.Contains(whole)) pool.Add(whole);
    }

    public void Pool(FruitTriggered half)
    {
        if (half.randomListIndex < 0 || half.randomListIndex >= pooledCutFruitList.Count) return;
        var pool = pooledCutFruitList[half.randomListIndex];
        var side = half.cut == CutType.cut1 ? pool.cut1 : pool.cut2;
        if (!side.Contains(half)) side.Add(half);
    }

    /// <summary>Every whole fruit and half off the screen and back in its pool.</summary>
    public void DisableAllFruits()
    {
        foreach (var f in allFruits)
        {
            if (!EngineObject.IsAlive(f) || !f.GameObject.ActiveSelf) continue;
            Pool(f);
            f.GameObject.SetActive(false);
        }
        foreach (var h in allHalves)
        {
            if (!EngineObject.IsAlive(h) || !h.GameObject.ActiveSelf) continue;
            Pool(h);
            h.GameObject.SetActive(false);
        }
    }

    public void DestroyBombs()
    {
        foreach (var b in bombs) if (EngineObject.IsAlive(b)) EngineObject.Destroy(b.GameObject);
        bombs.Clear();
    }

    internal void Forget(BombController b)
    {
        bombs.Remove(b);
        pooledBombs.Remove(b);
    }
}
