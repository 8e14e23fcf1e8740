using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>A glowing object drawn by <see cref="GlowController"/>; it lights up only when the pointer first enters it.</summary>
public class GlowObjectCmd : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Color GlowColor = Color.White;
    public float LerpFactor = 10;
    public SpriteRenderer[] Renderers = [];

    private readonly GlowColorStep step = new();

    public Color CurrentColor => step.Current;

    protected override void Start()
    {
        Renderers = GetComponentsInChildren<SpriteRenderer>();
        GlowController.RegisterObject(this);
    }

    public void OnPointerEnter(PointerEventData e) => step.Aim(GlowColor);

    public void OnPointerExit(PointerEventData e) => step.Aim(Color.Black);

    protected override void Update() => step.Step(LerpFactor);
}
