/*
 * Starts a move tween and a scale tween on each activation and lets the scale tween drive the
 * rest: its updates trigger the fade, its completion hides the object. The isAlphaUpdate flag
 * marks the fade as started, and OnDisable clears it for the next showing.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>A floating score: rises and grows each time it is shown, fades out half-way, then hides itself.</summary>
public class ScoreAnimate : Component
{
    public bool isAlphaUpdate;

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        Transform.DoLocalMoveY(5, 1).From(0);
        Tweener<System.Numerics.Vector3>? scale = null;
        scale = Transform.DoScale(2, 1).From(System.Numerics.Vector3.One)
            .OnUpdate(() =>
            {
                // Scale goes from 1 to 2, so 1.5 is half-way; the flag keeps later updates from
                // starting the fade again.
                if (!isAlphaUpdate && Transform.LocalScale.X > 1.5f)
                {
                    isAlphaUpdate = true;
                    text?.DoFade(0, 0.5f);
                    EngineLog.Info("InProgress");
                }
                else
                {
                    EngineLog.Info("**************************");
                }
            })
            .OnComplete(() =>
            {
                GameObject.SetActive(false);
                // The fade left alpha at 0, so it is brought back to 1 for the next showing.
                text?.DoFade(1, 0.05f);
            });
    }

    protected override void OnDisable() => isAlphaUpdate = false;
}
