/// <summary>An object whose glow colour fades in while the pointer is over it and out when it leaves; drawn by the glow passes.</summary>
public class GlowObject : PointerGlow
{
    protected override void Start()
    {
        TakeRenderers();
        step.Aim(GlowColor);
    }
}
