/*
 * While enabled, rings each GlowObject's sprites during the engine's world draw and leaves the
 * ring total in GlowPrePass.BlurPassesLastFrame.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>Adds the glow of the pointer glows (<see cref="GlowObject"/>) to the picture, at <see cref="Intensity"/>.</summary>
public class GlowComposite : Component
{
    public float Intensity = 2;

    protected override void OnEnable() => FrameRenderer.Of(GameObject.Engine).DrawWorld += Draw;

    /// <summary>
    /// Pairs with OnEnable; without it, re-enabling would subscribe twice and draw the glow double.
    /// </summary>
    protected override void OnDisable() => FrameRenderer.Of(GameObject.Engine).DrawWorld -= Draw;

    private void Draw(IRenderer renderer)
    {
        var passes = 0;
        var height = Screen.height;
        foreach (var glow in FindObjectsOfType<GlowObject>())
            foreach (var sprite in glow.Renderers)
                if (sprite && GlowHalo.ScreenRect(sprite, height) is { } rect)
                    passes += GlowHalo.Draw(renderer, rect, glow.CurrentColor, Intensity);
        // Two lit sprites give 2 * 4 = 8; unlit ones add 0.
        GlowPrePass.BlurPassesLastFrame = passes;
    }
}
