/*
 * Start sets the pawns swaying and launches a coroutine that gives the circles their pulses in
 * list order. These tweens loop without end, so OnDestroy has to kill them through the objects
 * they animate.
 */
using System.Collections;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>The splash logo: two pawns sway and circles pulse out one after another.</summary>
public class LogoAnimate : Component
{
    public static readonly Vector2 CircleFinalSize = new(600, 600);

    public Image? RedPawn;
    public Image? BluePawn;
    public Vector3 moveByRed;
    public Vector3 moveByBlue;
    public List<Image?> CircleImageList = [];
    public int time;
    public GameObject? Coin;

    protected override void Start()
    {
        if (RedPawn && BluePawn)
        {
            Sway(RedPawn!, moveByRed);
            Sway(BluePawn!, moveByBlue);
        }
        StartCoroutine(PulseCircles());
    }

    /// <summary>
    /// The offset is relative to where the pawn stands: with an x of 20, a pawn at 100 goes to 120
    /// in one second and back in the next.
    /// </summary>
    private static void Sway(Image pawn, Vector3 by) =>
        pawn.Transform.DoMove(by, 1).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    private IEnumerator PulseCircles()
    {
        foreach (var circle in CircleImageList)
        {
            if (circle is not null && circle)
            {
                circle.DoFade(0, time).SetLoops(-1, LoopType.Restart);
                circle.RectTransform.DoSizeDelta(CircleFinalSize, time).SetLoops(-1, LoopType.Restart);
            }
            // The wait also follows an empty slot, which therefore leaves a gap: the third entry
            // starts 4 seconds in, whether or not the second is set.
            yield return new WaitForSecondsRealtime(2f);
        }
    }

    // The logo stops its own tweens when it goes; tweens elsewhere in the client (the overlay's loader) keep running.
    protected override void OnDestroy()
    {
        foreach (var pawn in new[] { RedPawn, BluePawn })
            if (pawn is not null) Tweens.Kill(pawn.Transform);
        foreach (var circle in CircleImageList)
        {
            if (circle is null) continue;
            // The fade runs on the image and the growth on its transform, so each needs its own
            // kill.
            Tweens.Kill(circle);
            Tweens.Kill(circle.Transform);
        }
    }
}
