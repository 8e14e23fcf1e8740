using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>A turning schedule: x = seconds, y = degrees per second.</summary>
public class SpeedVariation
{
    public Vector2[] durationSpeedValue = [new(1, 10)];
}

/// <summary>A target's configuration: knives that clear it and its turning schedule.</summary>
public class BoardData
{
    public int knifeCount = 5;
    public SpeedVariation speedVariationDetail = new();
}

/// <summary>
/// A board: its data, the index of its break effect and, in the board variant, its sprites (the first child),
/// the hit flash and the shake; its own knives and apples are handed to the manager when it is activated.
/// </summary>
public class Board : Component
{
    public const float HitLift = 0.1f;
    public const float HitEffectSeconds = 0.12f;

    public BoardData boardData = new();
    public int boardIndex;
    public SpriteRenderer? hitEffectSprite;
    public Transform? spriteParent;
    public Vector3 startingPos;
    public ObjectShake? boardShake;
    public Knife[] childKnives = [];
    public Apple[] childApples = [];
    private Vector3 startingLocal;

    public BoardData BoardData { get => boardData; set => boardData = value; }

    public int BoardIndex { get => boardIndex; set => boardIndex = value; }

    protected override void Awake()
    {
        spriteParent ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        hitEffectSprite ??= GetComponentInChildren<HitEffectSprite>(true)?.GetComponent<SpriteRenderer>();
        boardShake ??= spriteParent?.GetComponent<ObjectShake>() ?? GetComponent<ObjectShake>();
        Remember();
    }

    protected override void Start() => Remember();

    private void Remember()
    {
        if (spriteParent is null) return;
        startingPos = spriteParent.Position;
        startingLocal = spriteParent.LocalPosition;
    }

    public void ActivateBoard(BoardManager manager)
    {
        GameObject.SetActive(true);
        childKnives = [.. GetComponentsInChildren<Knife>().Where(k => k.GameObject.ActiveInHierarchy)];
        if (childKnives.Length > 0) manager.AddKnifesFromBoard(childKnives);
        childApples = [.. GetComponentsInChildren<Apple>().Where(a => a.GameObject.ActiveInHierarchy)];
        if (childApples.Length > 0) manager.AddAllBoardApples(childApples);
    }

    /// <summary>Hidden, not destroyed.</summary>
    public void ResetBoard() => GameObject.SetActive(false);

    public void DoHitEffect()
    {
        if (hitEffectSprite is not null) hitEffectSprite.Enabled = true;
        boardShake?.Shake();
        if (spriteParent is not null) spriteParent.Position += new Vector3(0, HitLift, 0);
        // A hit during the flash lengthens it: the lift is undone once, after the last hit.
        CancelInvoke(nameof(EndHitEffect));
        Invoke(nameof(EndHitEffect), HitEffectSeconds);
    }

    public void EndHitEffect()
    {
        if (hitEffectSprite is not null) hitEffectSprite.Enabled = false;
        if (spriteParent is null) return;
        // Back to where it started, keeping the shake's current offset when the sprites are what shakes.
        var shaking = boardShake is not null && boardShake.Transform == spriteParent ? boardShake.PositionOffset : Vector3.Zero;
        spriteParent.LocalPosition = startingLocal + shaking;
    }
}

/// <summary>
/// Turns its target by the board data's schedule: each entry's speed is eased towards for its duration; after
/// the last the speed jumps back to the start speed. Turning begins half a second after start.
/// </summary>
public class BoardRotator : Component
{
    public const float StartDelaySeconds = 0.5f;
    public const float Easing = 1.5f;

    public Transform? boardSprite;
    public float rotationSpeed = 10f;
    public float startingRotSpeed, calculatedSpeed;
    public SpeedVariation? speedVariation;
    public int speedCounter;
    public float lastSpeedChangedAtTime;
    public bool rotateBoard;
    private float startedAt;

    private float Now => (float)GameObject.Engine.Time.TimeSinceStart;

    protected override void Start()
    {
        startingRotSpeed = calculatedSpeed = rotationSpeed;
        speedVariation ??= GetComponent<Board>()?.BoardData.speedVariationDetail;
        lastSpeedChangedAtTime = startedAt = Now;
    }

    protected override void Update()
    {
        if (boardSprite is null) return;
        if (!rotateBoard && Now >= startedAt + StartDelaySeconds) rotateBoard = true;
        if (speedVariation is { durationSpeedValue.Length: > 0 } schedule)
        {
            var entries = schedule.durationSpeedValue;
            if (speedCounter >= entries.Length) speedCounter = 0;
            if (Now > lastSpeedChangedAtTime + entries[speedCounter].X)
            {
                lastSpeedChangedAtTime = Now;
                speedCounter++;
                if (speedCounter >= entries.Length)
                {
                    speedCounter = 0;
                    rotationSpeed = startingRotSpeed;
                }
                calculatedSpeed = entries[speedCounter].Y;
            }
        }
        rotationSpeed += (calculatedSpeed - rotationSpeed) * Math.Min(1f, Time.deltaTime * Easing);
        if (!rotateBoard) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z + rotationSpeed * Time.deltaTime };
    }

    public void AddKnife(Knife knife) => knife.Transform.SetParent(boardSprite ?? Transform, true);
}
