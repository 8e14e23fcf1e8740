/*
 * Slides a question's parts between fixed hidden and shown positions. QuestionAnimation starts the
 * tweens and activates the parts; ResetPosition stops them and puts the parts back at their hidden
 * places, so it has to run before the next entrance for the slide to be seen again. Parts the
 * scene leaves unset are skipped.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;

/// <summary>
/// The question's entrance: number, line and text slide into place while the panel's bar stretches. Every
/// tween it starts carries this object as its id, so ending it ends only its own tweens.
/// </summary>
public class UIAnimation : Component
{
    public Transform? Question;
    public Transform? Questionno;
    public Transform? line;
    public Transform? wholePanel;
    public GameObject? QuestionHider;
    public Ease OpeningEase = Ease.OutBack;
    public Ease ClosingEase = Ease.InBack;

    public static readonly Vector3 QuestionShown = new(0, -50, 0);
    public static readonly Vector3 QuestionHidden = new(0, -600, 0);
    public static readonly Vector3 NumberShown = new(0, 435, 0);
    public static readonly Vector3 NumberHidden = new(0, 745, 0);
    public static readonly Vector3 LineShown = new(0, 350, 0);
    public static readonly Vector3 LineHidden = new(0, 670, 0);

    public void QuestionAnimation()
    {
        if (wholePanel is { ChildCount: > 0 } panel) panel.GetChild(0).DoScaleX(3, 3).SetId(this);
        QuestionHider?.SetActive(true);
        if (Questionno is not null)
        {
            Questionno.DoLocalMove(NumberShown, 0.2f).SetEase(OpeningEase).SetId(this);
            Questionno.GameObject.SetActive(true);
        }
        if (line is not null)
        {
            line.GameObject.SetActive(true);
            line.DoLocalMove(LineShown, 0.2f).SetEase(OpeningEase).SetId(this);
            line.DoScaleX(4, 1).SetId(this);
        }
        if (Question is not null)
        {
            Question.DoLocalMove(QuestionShown, 0.3f).SetEase(OpeningEase).SetId(this);
            Question.GameObject.SetActive(true);
        }
        QuestionHider?.SetActive(false);
    }

    public void ResetPosition()
    {
        // Stopped first, since a slide still running would move the parts away from the positions
        // set below.
        Tweens.KillById(this);
        if (Question is not null) Question.LocalPosition = QuestionHidden;
        if (Questionno is not null) Questionno.LocalPosition = NumberHidden;
        if (line is not null)
        {
            line.LocalPosition = LineHidden;
            // Undoes the stretch to 4 with a zero-length tween; it must start after the kill,
            // which would otherwise end it too.
            line.DoScaleX(1, 0).SetId(this);
        }
        QuestionHider?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Tweens.KillById(this);
        base.OnDestroy();
    }
}
