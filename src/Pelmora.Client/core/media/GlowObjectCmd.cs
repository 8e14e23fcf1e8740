/// <summary>A glowing object drawn by <see cref="GlowController"/>; it lights up only when the pointer first enters it.</summary>
public class GlowObjectCmd : PointerGlow
{
    protected override void Start()
    {
        TakeRenderers();
        GlowController.RegisterObject(this);
    }
}
