using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>
/// The play of the "Knife Hit" scene's board variant, built in code: the list of boards (each with its knife count,
/// turning schedule, knives already in it and apples, in one of three woods with its own break), the indicator
/// knife with its two clips, the contact point and the manager with its pool of knives.
/// </summary>
public static class KnifeBoardScene
{
    public const int Boards = 8;
    public const float BoardRadius = 1.7f;
    public const float IndicatorRestY = -4.05f;
    public const float HitSeconds = 0.08f;
    public const float AppearSeconds = 0.15f;

    /// <summary>The woods of the boards; a board's <see cref="Board.boardIndex"/> picks its wood and its break.</summary>
    public static readonly (Color wood, Color ring)[] Woods =
    [
        (KnifeArt.Wood, KnifeArt.WoodRing),
        (Color.FromBytes(120, 80, 50), Color.FromBytes(70, 44, 26)),
        (Color.FromBytes(222, 190, 140), Color.FromBytes(160, 124, 80)),
    ];

    /// <summary>The knives that clear board <paramref name="i"/>: five at first, one more every second board, at most nine.</summary>
    public static int KnivesFor(int i) => Math.Min(KnifeHitScene.MostKnives, 5 + i / 2);

    /// <summary>The turning schedule of board <paramref name="i"/>: one steady speed at first, then changes of speed and way.</summary>
    public static Vector2[] ScheduleFor(int i)
    {
        var speed = 60f + i * 12f;
        return i == 0
            ? [new Vector2(3, speed)]
            : [new Vector2(2, speed), new Vector2(1.5f, i % 2 == 0 ? -speed : speed * 1.5f), new Vector2(1, speed * 0.4f)];
    }

    public static BoardManager Build(Transform templates, SocketCommunicationKnifeHit bridge, Random random)
    {
        var knife = KnifeTemplate(templates);
        var managerGo = new GameObject("BoardManager");
        var comparer = new GameObject("KnifePositionComparer");
        comparer.Transform.SetParent(managerGo.Transform, false);
        comparer.Transform.LocalPosition = BoardManager.PoolPosition;
        var indicator = Indicator(managerGo.Transform);
        var breaks = Woods.Select((w, i) => KnifeHitScene.Shards(random, w.wood, "BoardBreakEffect" + i)).ToArray();
        var boards = Enumerable.Range(0, Boards).Select(i => BoardTemplate(templates, i, knife, random)).ToList();
        var manager = managerGo.AddComponent<BoardManager>(m =>
        {
            m.boardsList = boards;
            m.knifePrefab = knife;
            m.indicatorKnife = indicator;
            m.knifePositionComparer = comparer.Transform;
            m.boardsBreakEffects = breaks;
            m.socketCommunicationKnifeHitInstance = bridge;
        });
        indicator.boardManager = manager;
        return manager;
    }

    private static Knife KnifeTemplate(Transform parent)
    {
        var go = new GameObject("Knife") { Tag = GamePlayManager.KnifeTag };
        go.Transform.SetParent(parent, false);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Knife("knife"); r.SortingOrder = 3; });
        return go.AddComponent<Knife>(k => k.isHitted = true);
    }

    /// <summary>The indicator knife below the board; its clips call its operations at their frames.</summary>
    private static IndicatorKnife Indicator(Transform manager)
    {
        var go = new GameObject("IndicatorKnife");
        go.SetActive(false);
        go.Transform.SetParent(manager, false);
        go.Transform.LocalPosition = new Vector3(0, IndicatorRestY, 0);
        go.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Knife("indicator-knife"); r.SortingOrder = 3; });
        var clips = go.AddComponent<KnifeClips>();
        var indicator = go.AddComponent<IndicatorKnife>(k => k.clips = clips);
        var t = go.Transform;
        Tweener<float> Rise(float from, float to, float seconds) =>
            Tweens.To(y => t.LocalPosition = t.LocalPosition with { Y = y }, from, to, seconds).SetTarget(t);
        clips.Add(IndicatorKnife.appearAnimName, () => Tweens.Sequence().SetTarget(t)
            .Append(Rise(IndicatorRestY - 0.8f, IndicatorRestY, AppearSeconds).SetEase(Ease.OutBack)));
        clips.Add(IndicatorKnife.hitBoardAnimName, () => Tweens.Sequence().SetTarget(t)
            .Append(Rise(IndicatorRestY, BoardManager.PoolPosition.Y, HitSeconds).SetEase(Ease.InQuad))
            .AppendCallback(indicator.RaycastAndInformToBoardManager)
            .AppendInterval(0.02f)
            .AppendCallback(indicator.DeactivateKnife));
        return indicator;
    }

    private static Vector2 Rim(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>
    /// Board <paramref name="i"/>: its sprites under a first child, which is what shakes and carries the knives;
    /// the flash over the wood; knives already in it and apples, kept clear of the contact point below.
    /// </summary>
    private static Board BoardTemplate(Transform parent, int i, Knife knife, Random random)
    {
        var index = i % Woods.Length;
        var go = new GameObject("Board" + i);
        go.Transform.SetParent(parent, false);
        var sprites = new GameObject("Sprites");
        sprites.Transform.SetParent(go.Transform, false);
        sprites.AddComponent<ObjectShake>(s => s.random = new Random(random.Next()));
        var face = new GameObject("Face");
        face.Transform.SetParent(sprites.Transform, false);
        face.Transform.LocalScale = new Vector3(2 * BoardRadius);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Target("knife-board" + index, Woods[index].wood, Woods[index].ring); r.SortingOrder = 1; });
        var flash = new GameObject("HitEffect");
        flash.Transform.SetParent(sprites.Transform, false);
        flash.Transform.LocalScale = new Vector3(2 * BoardRadius);
        flash.AddComponent<HitEffectSprite>();
        flash.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = KnifeArt.Disc(Color.White, "knife-board-flash");
            r.Color = new Color(1f, 1f, 1f, 0.45f);
            r.SortingOrder = 2;
            r.Enabled = false;
        });

        var placed = 1 + i % 3;
        var apples = i % 2 == 0 ? 1 : i % 3 == 0 ? 2 : 0;
        var n = placed + apples;
        float At(int k) => 130 + 360f * k / n;
        for (var k = 0; k < placed; k++)
        {
            var k0 = EngineObject.Instantiate(knife, sprites.Transform);
            k0.GameObject.Name = "BoardKnife";
            k0.Transform.LocalPosition = new Vector3(Rim(At(k)) * -BoardManager.PoolPosition.Y, 0);
            k0.Transform.LocalEulerAngles = new Vector3(0, 0, At(k) + 90);
        }
        for (var k = placed; k < n; k++)
        {
            var apple = new GameObject("Apple");
            apple.Transform.SetParent(sprites.Transform, false);
            apple.Transform.LocalPosition = new Vector3(Rim(At(k)) * (BoardRadius + 0.3f), 0);
            apple.Transform.LocalScale = new Vector3(0.6f);
            apple.AddComponent<SpriteRenderer>(r => { r.Sprite = KnifeArt.Apple("knife-apple"); r.SortingOrder = 2; });
            apple.AddComponent<Apple>(a => a.appleHitSfx = KnifeArt.Tone(0.1f, 760, "apple"));
        }

        var schedule = ScheduleFor(i);
        go.AddComponent<Board>(b =>
        {
            b.boardData = new BoardData { knifeCount = KnivesFor(i), speedVariationDetail = new SpeedVariation { durationSpeedValue = schedule } };
            b.boardIndex = index;
        });
        go.AddComponent<BoardRotator>(r => { r.boardSprite = sprites.Transform; r.rotationSpeed = schedule[0].Y; });
        return go.GetComponent<Board>()!;
    }
}
