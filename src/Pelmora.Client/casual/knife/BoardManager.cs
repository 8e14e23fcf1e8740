using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>
/// The board variant's play: no knife flies. A tap plays the indicator knife's hit, and at its contact the throw is
/// decided by distance: near a knife in the board it is a wrong hit, near an apple an apple hit, else a plain hit.
/// A landed throw places the next of a fixed pool of knives into the board, where it turns with it. A board that
/// holds its knife count breaks (+5) and the next of the list follows; after the last the list starts again.
/// </summary>
public class BoardManager : Component
{
    public const float KnifeHitDistance = 0.32f;
    public const float AppleHitDistance = 1.0f;
    public const long WrongHitVibrationMs = 45, AppleHitVibrationMs = 40, BoardBreakVibrationMs = 60;
    public const float IndicatorReturnSeconds = 0.5f;
    public static readonly Vector3 PoolPosition = new(0, -2.1f, 0);
    public static readonly Vector3 KnifeHitEffectAt = new(0, -2.5f, 0);
    public static readonly Vector3 WrongHitFallAt = new(0, -4f, 0);

    public List<Board> boardsList = [];
    public int boardCounter;
    public Board? spawned;
    public bool canThrowKnife;
    public bool boardsCanVibrate = true;
    public Knife? knifePrefab;
    public int totalKnives = 50;
    public List<Knife> pooledKnivesList = [];
    public int knifeCounter;
    public List<Knife> boardKinfeAndAllPiercedKnives = [];
    public List<Apple> boardApples = [];
    public IndicatorKnife? indicatorKnife;
    public Transform? knifePositionComparer;
    public GameObject?[] boardsBreakEffects = [];
    public float throwGap = 0.1f;
    public float lastThrownTime;
    public int knifeCountInStage;
    public SocketCommunicationKnifeHit? socketCommunicationKnifeHitInstance;
    private Coroutine? change;

    public int BoardCounter { get => boardCounter; set => boardCounter = value; }

    public bool CanThrowKnife { get => canThrowKnife; set => canThrowKnife = value; }

    public bool BoardsCanVibrate { get => boardsCanVibrate; set => boardsCanVibrate = value; }

    public SocketCommunicationKnifeHit? Bridge => socketCommunicationKnifeHitInstance ??= EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>();

    /// <summary>The knives that clear the current board (0 when there is none).</summary>
    public int KnivesOfBoard => spawned?.BoardData.knifeCount ?? 0;

    protected override void Start()
    {
        ToggleIndicatorKnife(false);
        boardCounter = 0;
        // The stage is this match's board id: events of an earlier match in the same run never leak into it.
        GameManagerKnife.Stage = 0;
        MakePool();
        canThrowKnife = false;
        SpawnBoard();
        lastThrownTime = Time.time;
        // The first board opens as every later one does at the end of its change.
        change = StartCoroutine(OpenBoard().GetEnumerator());
    }

    private void MakePool()
    {
        if (knifePrefab is null)
        {
            Utility.myLogWarning("BoardManager: no knife template, no knife can be placed");
            return;
        }
        for (var i = 0; i < totalKnives; i++)
        {
            var knife = EngineObject.Instantiate(knifePrefab, Transform);
            knife.GameObject.Name = "PooledKnife" + i;
            knife.GameObject.SetActive(false);
            pooledKnivesList.Add(knife);
        }
        ReturnKnivesToPool();
    }

    private void ReturnKnivesToPool()
    {
        foreach (var knife in pooledKnivesList)
        {
            if (!EngineObject.IsAlive(knife)) continue;
            knife.Transform.SetParent(Transform, false);
            knife.Transform.LocalPosition = PoolPosition;
            knife.Transform.LocalRotation = Quaternion.Identity;
            knife.GameObject.SetActive(false);
        }
    }

    /// <summary>The board at <see cref="boardCounter"/> made at the origin under the manager and activated.</summary>
    private void SpawnBoard()
    {
        if (boardsList.Count == 0)
        {
            Utility.myLogWarning("BoardManager: the board list is empty");
            return;
        }
        if (boardCounter < 0 || boardCounter >= boardsList.Count) boardCounter = 0;
        var made = EngineObject.Instantiate(boardsList[boardCounter], Transform);
        made.GameObject.SetActive(true);
        made.Transform.Position = Vector3.Zero;
        made.Transform.Rotation = Quaternion.Identity;
        spawned = made;
        made.ActivateBoard(this);
        UI_Manager.instance?.ShowKnives(made.BoardData.knifeCount);
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Time.time <= lastThrownTime + throwGap || !canThrowKnife) return;
        if (EventSystem.Current.IsPointerOverGameObject() || indicatorKnife is not { } indicator) return;
        ToggleIndicatorKnife(true);
        indicator.canDoHit = true;
        indicator.HitBoard();
    }

    public void ToggleIndicatorKnife(bool isActive_) => indicatorKnife?.GameObject.SetActive(isActive_);

    public void AddKnifesFromBoard(Knife[] knives)
    {
        boardKinfeAndAllPiercedKnives.Clear();
        boardKinfeAndAllPiercedKnives.AddRange(knives.Where(k => k is not null));
    }

    public void AddAllBoardApples(Apple[] apples)
    {
        boardApples.Clear();
        boardApples.AddRange(apples.Where(a => a is not null));
    }

    public void AddKnifeToBoardKnifeAndAllPiercedKnives(Knife knife)
    {
        if (knife is not null && !boardKinfeAndAllPiercedKnives.Contains(knife)) boardKinfeAndAllPiercedKnives.Add(knife);
    }

    public void HittedToKnife(Knife knife) => knife?.GameObject.SetActive(false);

    public void Reduce_KnifeCountInStageWhenWrongHit() => knifeCountInStage--;

    /// <summary>The nearest of <paramref name="items"/> to <paramref name="p"/> (the first of equals) and its distance.</summary>
    private static (T? item, float distance) Nearest<T>(IEnumerable<T> items, Vector3 p) where T : Component
    {
        T? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var item in items)
        {
            if (!EngineObject.IsAlive(item)) continue;
            var d = Vector3.Distance(item.Transform.Position, p);
            if (d < bestDistance) (best, bestDistance) = (item, d);
        }
        return (best, bestDistance);
    }

    /// <summary>Decides a throw at the indicator's contact.</summary>
    public void CheckForNearestKnife()
    {
        if (knifePositionComparer is null)
        {
            Utility.myLogWarning("BoardManager: no contact point, the throw is not decided");
            return;
        }
        var p = knifePositionComparer.Position;
        var hud = UI_Manager.instance;
        var (knife, toKnife) = Nearest(boardKinfeAndAllPiercedKnives, p);
        if (knife is not null && toKnife < KnifeHitDistance)
        {
            PoolsManager.instance?.KnifeWrongHitFallEffects?.ActivateAtPosition(WrongHitFallAt);
            hud?.KnifeCollidedWithOtherKnife();
            Vibrate(WrongHitVibrationMs);
            return;
        }
        boardApples.RemoveAll(a => !EngineObject.IsAlive(a));
        var (apple, toApple) = Nearest(boardApples, p);
        if (apple is not null && toApple < AppleHitDistance)
        {
            boardApples.Remove(apple);
            hud?.KnifeHitBoard();
            // The placed knife and the apple never touch: the apple is told of its hit here (+2 half a second on).
            if (AddKnifeToBoardRotator() is { } placed) apple.OnHit(placed);
            Vibrate(AppleHitVibrationMs);
        }
        else
        {
            AddKnifeToBoardRotator();
            spawned?.DoHitEffect();
            hud?.IncreaseBoardHitScore();
            hud?.KnifeHitBoard();
            PoolsManager.instance?.KnifeHitEffects?.ActivateAtPosition(KnifeHitEffectAt);
        }
        // After the throw's own events, so the +5 follows its +1.
        if (spawned is not null && change is not { IsRunning: true } && knifeCountInStage >= KnivesOfBoard) ChangeBoard();
    }

    /// <summary>Shows the next pooled knife where it waits and hands it to the board, which turns it from there.</summary>
    public Knife? AddKnifeToBoardRotator()
    {
        if (pooledKnivesList.Count == 0) return null;
        if (knifeCounter < 0 || knifeCounter >= pooledKnivesList.Count) knifeCounter = 0;
        var knife = pooledKnivesList[knifeCounter];
        knife.GameObject.SetActive(true);
        AddKnifeToBoardKnifeAndAllPiercedKnives(knife);
        if (spawned?.GetComponent<BoardRotator>() is { } rotator) rotator.AddKnife(knife);
        else if (spawned is not null) knife.Transform.SetParent(spawned.Transform, true);
        knifeCountInStage++;
        knifeCounter++;
        if (knifeCounter >= pooledKnivesList.Count) knifeCounter = 0;
        return knife;
    }

    private void Vibrate(long ms)
    {
        if (boardsCanVibrate) Vibration.Vibrate(ms);
    }

    /// <summary>Breaks the current board and brings the next one.</summary>
    public void ChangeBoard()
    {
        StopCoroutine(change);
        change = StartCoroutine(ChangeSteps());
        if (indicatorKnife is not null) indicatorKnife.canAppearForNextHit = false;
        if (spawned is { } board)
        {
            var i = board.BoardIndex;
            if (i >= 0 && i < boardsBreakEffects.Length && boardsBreakEffects[i] is { } effect)
            {
                effect.Transform.Position = board.Transform.Position;
                effect.SetActive(false);
                effect.SetActive(true);
            }
            else Utility.myLogWarning("BoardManager: no break effect at " + i);
        }
        Vibrate(BoardBreakVibrationMs);
        spawned?.ResetBoard();
        AudioController.instance?.PlaySound(AudioClipType.boardBreakClip);
        canThrowKnife = false;
    }

    private IEnumerator<object?> ChangeSteps()
    {
        canThrowKnife = false;
        Bridge?.AddToQueue(5);
        UI_Manager.instance?.SpawnScorefromPool(5);
        yield return new WaitForSeconds(1);

        ToggleIndicatorKnife(false);
        ReturnKnivesToPool();
        UI_Manager.instance?.ResetBoardAndUIKnives();
        yield return new WaitForSeconds(1);

        boardCounter++;
        if (boardCounter >= boardsList.Count) boardCounter = 0;
        // The +5 carried the board just cleared; what follows carries the next.
        GameManagerKnife.Stage++;
        boardKinfeAndAllPiercedKnives.Clear();
        boardApples.Clear();
        SpawnBoard();
        yield return new WaitForSeconds(0.5f);

        foreach (var step in OpenBoard()) yield return step;
    }

    /// <summary>The last two steps of a change: the indicator back, throws allowed half a second later.</summary>
    private IEnumerable<object?> OpenBoard()
    {
        knifeCountInStage = 0;
        if (indicatorKnife is not null)
        {
            indicatorKnife.canAppearForNextHit = true;
            ToggleIndicatorKnife(true);
            indicatorKnife.canDoHit = true;
        }
        yield return new WaitForSeconds(0.5f);
        canThrowKnife = true;
    }
}

/// <summary>
/// The indicator knife: it appears under the board, and a tap plays its hit, whose contact frame has the throw
/// decided and whose end hides it; it comes back half a second later unless a board change holds it back.
/// </summary>
public class IndicatorKnife : Component
{
    public const string appearAnimName = "IndicatorKnifeAppear";
    public const string hitBoardAnimName = "IndicatorKnifeHitBoard";

    public bool canDoHit;
    public bool canAppearForNextHit = true;
    public BoardManager? boardManager;
    public KnifeClips? clips;

    protected override void Awake()
    {
        clips ??= GetComponent<KnifeClips>();
        boardManager ??= GetComponentInParent<BoardManager>();
    }

    protected override void OnEnable() => AppearKnife();

    public void AppearKnife() => clips?.Play(appearAnimName);

    public void HitBoard()
    {
        if (canDoHit) clips?.Play(hitBoardAnimName);
    }

    public void DeactivateKnife()
    {
        GameObject.SetActive(false);
        Invoke(nameof(AppearAgain), BoardManager.IndicatorReturnSeconds);
    }

    public void AppearAgain()
    {
        if (canAppearForNextHit) boardManager?.ToggleIndicatorKnife(true);
    }

    public void RaycastAndInformToBoardManager() => boardManager?.CheckForNearestKnife();

    public void SetCanDoHit(bool value) => canDoHit = value;

    public void SetCanAppearForNextHit(bool value) => canAppearForNextHit = value;
}

/// <summary>
/// Short named clips of an object: each a tween sequence whose callbacks are the clip's events. One clip plays at a
/// time; asking for the clip already playing lets it go on; hiding the object stops it.
/// </summary>
public class KnifeClips : Component
{
    public readonly Dictionary<string, Func<Sequence>> clips = [];
    private Sequence? current;

    /// <summary>The clip playing now, or null.</summary>
    public string? Playing { get; private set; }

    public void Add(string name, Func<Sequence> make) => clips[name] = make;

    public void Play(string name)
    {
        if (Playing == name && current is { IsActive: true, IsComplete: false }) return;
        if (!clips.TryGetValue(name, out var make))
        {
            Utility.myLogWarning("KnifeClips: no clip " + name);
            return;
        }
        Stop();
        Playing = name;
        var made = make();
        current = made;
        made.OnComplete(() =>
        {
            if (!ReferenceEquals(current, made)) return;
            current = null;
            Playing = null;
        });
    }

    public void Stop()
    {
        var playing = current;
        current = null;
        Playing = null;
        if (playing is { IsActive: true }) playing.Kill();
    }

    protected override void OnDisable() => Stop();
}
