/*
 * Handles what touches the fruits, halves and bombs in flight. The blade arrives as a collision
 * and the remover, being a trigger, as a trigger event, so the two ends of a flight reach
 * different methods. A cut fruit gives way to two halves, taken from FruitSpawner's pool or made
 * from its templates, then goes to the pool itself and is counted by GameManager. A bomb leaves
 * the pool alone and is either retired to the spawner or destroyed.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

public enum CutType { cut1 = 0, cut2 = 1 }

/// <summary>A whole fruit: cut by the blade into two halves (and counted towards the combo), or taken back by the remover.</summary>
public class FruitController : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public const string Remover = "Remover";
    /// <summary>
    /// Must match the picture offset in FruitSliceScene.Half: a fruit cut at x = 3 puts the second
    /// half's origin at 1, and its picture, 2 to the right, back at 3.
    /// </summary>
    public const float SecondHalfOffset = 2f;
    public const float HalfImpulse = 3f;
    public const float HalfGravityScale = 3f;

    public GameObject? cut1;
    public GameObject? cut2;
    public FruitTriggered? c1;
    public FruitTriggered? c2;
    public int randomListIndex;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Remover)) return;
        FruitSpawner.Instance?.Pool(this);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Cutting and removal both end in SetActive(false), so the count drops here once for
        // either and must not be lowered there too.
        if (FruitSpawner.Instance is { } spawner) spawner.numberOfVisibleFruits--;
    }

    /// <summary>
    /// No tag is checked: the layer matrix lets fruits meet just the blade and the remover, and the
    /// remover raises trigger events.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        var manager = GameManager.Instance;
        var spawner = FruitSpawner.Instance;
        // The ActiveSelf test drops a further contact after a cut, which would otherwise spawn
        // halves and count again.
        if (manager is null || spawner is null || manager.GameOverShowing || !GameObject.ActiveSelf) return;
        var at = Transform.Position;
        if (spawner.TakePooledHalves(randomListIndex) is { } pooled) (c1, c2) = pooled;
        else
        {
            if (cut1 is null || cut2 is null) return;
            c1 = spawner.Make(cut1, at).GetComponent<FruitTriggered>();
            c2 = spawner.Make(cut2, new Vector3(at.X - SecondHalfOffset, at.Y, 0), cut2.Transform.Rotation).GetComponent<FruitTriggered>();
        }
        if (c1 is null || c2 is null) return;
        FruitSpawner.Place(c1.GameObject, at, Quaternion.Identity);
        FruitSpawner.Place(c2.GameObject, new Vector3(at.X - SecondHalfOffset, at.Y, 0), cut2?.Transform.Rotation ?? Quaternion.Identity);
        if (c1.GameObject.GetComponent<AudioSource>() is { } slice)
        {
            // Without an MManager the comparison is false, so the slice stays silent.
            slice.Enabled = MManager.instance?.soundPlaying == true;
            if (slice.Enabled && slice.Clip is not null) slice.Play();
        }
        foreach (var (half, dx) in new[] { (c1, HalfImpulse), (c2, -HalfImpulse) })
        {
            // Lets the remover return the half under the kind that TakePooledHalves is asked for.
            half.randomListIndex = randomListIndex;
            spawner.Track(half);
            if (half.GameObject.GetComponent<Rigidbody2D>() is not { } body) continue;
            body.GravityScale = HalfGravityScale;
            body.AddForce(new System.Numerics.Vector2(dx, HalfImpulse), ForceMode2D.Impulse);
            body.AddTorque(spawner.NextTorque(), ForceMode2D.Impulse);
        }
        spawner.Pool(this);
        GameObject.SetActive(false);
        manager.CountCut();
    }
}

/// <summary>One half of a cut fruit: taken back to its side's pool by the remover.</summary>
public class FruitTriggered : Component, ITriggerHandler2D
{
    public int randomListIndex;
    public CutType cut;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(FruitController.Remover)) return;
        FruitSpawner.Instance?.Pool(this);
        GameObject.SetActive(false);
    }
}

/// <summary>A bomb: the blade's touch wipes the screen, costs 5 points, shakes the camera and vibrates; the remover takes it out of play.</summary>
public class BombController : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public const string Line = "Line";

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag(Line) || GameManager.Instance is not { } manager) return;
        FruitSpawner.Instance?.DisableAllFruits();
        manager.BombHit();
        CameraShaker.Instance?.ShakeOnce(10, 20, -2, 2);
        // A setting that was never stored reads as 1, so vibration is on by default.
        if (PlayerPrefs.GetInt(GameManager.VibrationKey, 1) == 1) Vibration.Vibrate();
    }

    /// <summary>Out of sight below the screen: the spawner keeps it for a later wave (without one it is destroyed).</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(FruitController.Remover)) return;
        if (FruitSpawner.Instance is { } spawner) spawner.Retire(this);
        else EngineObject.Destroy(GameObject);
    }

    /// <summary>
    /// Also runs when the blade's LineController destroys the bomb, so the spawner hears of that
    /// ending as well.
    /// </summary>
    protected override void OnDestroy() => FruitSpawner.Instance?.Forget(this);
}
