using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>An object whose glow colour fades in while the pointer is over it and out when it leaves; drawn by the glow passes.</summary>
public class GlowObject : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Color GlowColor = Color.White;
    public float LerpFactor = 10;
    public SpriteRenderer[] Renderers = [];

    private readonly GlowColorStep step = new();

    public Color CurrentColor => step.Current;

    protected override void Start()
    {
        Renderers = GetComponentsInChildren<SpriteRenderer>();
        step.Aim(GlowColor);
    }

    public void OnPointerEnter(PointerEventData e) => step.Aim(GlowColor);

    public void OnPointerExit(PointerEventData e) => step.Aim(Color.Black);

    protected override void Update() => step.Step(LerpFactor);
}
