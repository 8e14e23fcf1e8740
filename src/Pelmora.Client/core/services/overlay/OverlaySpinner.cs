using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>Turns the loader's ring; on unscaled time so a paused or sped-up game does not change it.</summary>
internal sealed class OverlaySpinner : Component
{
    public float DegreesPerSecond = 300f;

    protected override void Update() => Transform.LocalRotationZ -= DegreesPerSecond * Time.unscaledDeltaTime;
}
