using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

namespace NewSnakeAndLadder;

/// <summary>A drawn effect that pops each time it is shown, then hides itself (a copy made for one showing goes).</summary>
public class BurstEffect : Component
{
    public const float Seconds = 0.5f;

    public bool DestroyWhenDone;

    protected override void OnEnable()
    {
        Transform.DoKill();
        Transform.LocalScale = new Vector3(0.3f);
        Transform.DoScale(1.2f, Seconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (DestroyWhenDone) EngineObject.Destroy(GameObject);
            else GameObject.SetActive(false);
        });
    }

    protected override void OnDestroy() => Transform.DoKill();
}
