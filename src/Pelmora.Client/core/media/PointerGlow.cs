using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// What both pointer glows share: the renderers of the object and its children, and a glow colour that
/// eases toward <see cref="GlowColor"/> while the pointer is over the object and toward black when it leaves.
/// </summary>
public abstract class PointerGlow : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Color GlowColor = Color.White;
    public float LerpFactor = 10;
    public SpriteRenderer[] Renderers = [];

    protected readonly GlowColorStep step = new();

    public Color CurrentColor => step.Current;

    protected void TakeRenderers() => Renderers = GetComponentsInChildren<SpriteRenderer>();

    public void OnPointerEnter(PointerEventData e) => step.Aim(GlowColor);

    public void OnPointerExit(PointerEventData e) => step.Aim(Color.Black);

    protected override void Update() => step.Step(LerpFactor);
}
