/*
 * Focus events pass through Switch, which replaces the running coroutine with Rise or Fall. Both
 * step the shared AniationTime, from which Fill sets the images and PlaceLabel sets the label's
 * position and colour. AtStart tells whether the label counts as resting at the bottom: Rise runs
 * only when it is true, Fall only when it is false. Awake must have captured the two end positions
 * first.
 */
using System.Collections;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>A floating label for a text input: it rises and recolours when the input is focused, and falls back when it is left empty.</summary>
public class SelectUnslectObject : Component, ISelectHandler, IDeselectHandler
{
    public float Speed = 5;
    public float FinalHeight = 1;
    public Color FinalColor = Color.White;
    public List<Image?> AllImage = [];
    public RectTransform? MoveTranform;

    /// <summary>
    /// Progress kept between coroutines, so a rise that follows an interrupted one goes on from the
    /// value reached.
    /// </summary>
    public float AniationTime;
    public bool AtStart = true;
    public InputField? BaseInput;
    public Text? ColorChange;
    public Vector3 Initalposition;
    public Vector3 Finalposition;
    public Color InitialColor;
    public RectTransform? m_RectTransform;

    private Coroutine? running;

    protected override void Awake()
    {
        BaseInput = GetComponent<InputField>();
        m_RectTransform = Transform as RectTransform;
        if (MoveTranform is not null)
        {
            ColorChange = MoveTranform.GameObject.GetComponent<Text>();
            if (ColorChange) InitialColor = ColorChange!.Color;
            Initalposition = MoveTranform.Position;
            var height = m_RectTransform?.Rect.Height ?? 0;
            // The lift is measured in heights of this object, not of the label: height 40 and
            // FinalHeight 1 raise it by 40.
            Finalposition = new Vector3(Initalposition.X, Initalposition.Y + height * FinalHeight, 0);
            EngineLog.Info(MoveTranform.Rect.ToString());
        }
    }

    public void OnSelect() => Switch(true);

    public void OnDeselect() => Switch(false);

    private void Switch(bool rise)
    {
        // Two coroutines left running would push AniationTime in opposite directions.
        if (running is not null) StopCoroutine(running);
        EngineLog.Info("eventData" + (EventSystem.Of(GameObject.Engine).CurrentSelectedGameObject?.Name ?? ""));
        running = StartCoroutine(rise ? Rise() : Fall());
    }

    private IEnumerator Rise()
    {
        if (!AtStart) yield break;
        // Running past 1 ensures that the clamped position ends exactly on Finalposition; from 0
        // at Speed 5 the loop lasts about 0.3 seconds.
        while (AniationTime < 1.5f)
        {
            AniationTime += Time.deltaTime * Speed;
            Fill();
            if (BaseInput && MoveTranform is not null) PlaceLabel();
            yield return null;
        }
        AtStart = false;
    }

    private IEnumerator Fall()
    {
        if (AtStart) yield break;
        while (AniationTime > -0.5f)
        {
            AniationTime -= Time.deltaTime * Speed;
            Fill();
            // With text in the field only the fill recedes; the label stays raised and AtStart
            // stays false.
            if (BaseInput && MoveTranform is not null && BaseInput!.Value.Length == 0)
            {
                PlaceLabel();
                AtStart = true;
            }
            yield return null;
        }
    }

    private void Fill()
    {
        foreach (var image in AllImage)
            if (image) image!.FillAmount = AniationTime;
    }

    private void PlaceLabel()
    {
        var t = Math.Clamp(AniationTime, 0f, 1f);
        MoveTranform!.Position = Vector3.Lerp(Initalposition, Finalposition, t);
        if (ColorChange) ColorChange!.Color = Color.Lerp(InitialColor, FinalColor, t);
    }
}
