using System.Numerics;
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

/// <summary>What a target carries of the board: its data and the index of its break effect.</summary>
public class Board : Component
{
    public BoardData boardData = new();
    public int boardIndex;

    public BoardData BoardData { get => boardData; set => boardData = value; }

    public int BoardIndex { get => boardIndex; set => boardIndex = value; }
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
