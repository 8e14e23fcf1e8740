using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;

/// <summary>
/// The glow pre-pass on the camera that draws the glowing objects: it gathers every <see cref="GlowObject"/>
/// with its current colour for the composite pass. The sizes of its two targets follow the screen (the blurred
/// one at integer halves); the blur is drawn as <see cref="GlowHalo.BlurPasses"/> soft rings per object.
/// </summary>
public class GlowPrePass : Component
{
    public static (int width, int height) PrePass { get; private set; }
    public static (int width, int height) Blurred { get => S.Blurred; private set => S.Blurred = value; }

    /// <summary>Blur passes run by the last frame's pre-pass.</summary>
    public static int BlurPassesLastFrame { get => S.BlurPassesLastFrame; internal set => S.BlurPassesLastFrame = value; }

    // The static state above, one copy per engine.
    private sealed class StaticState
    {
        public int BlurPassesLastFrame;
        public (int width, int height) Blurred;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    protected override void OnEnable()
    {
        var sizes = GlowHalo.TextureSizes(Screen.width, Screen.height);
        PrePass = (sizes.width, sizes.height);
        Blurred = (sizes.halfWidth, sizes.halfHeight);
    }
}
