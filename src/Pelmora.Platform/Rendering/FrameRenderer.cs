using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Rendering;

/// <summary>
/// Draws each frame (in the Render phase) through the engine's renderer: the world pass first, then the screen
/// pass (the UI registers its canvases there). Without a renderer nothing is drawn; the headless host sets a
/// recording one.
/// </summary>
public sealed class FrameRenderer
{
    private readonly Engine engine;

    public FrameRenderer(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.Render, Render);
    }

    public static FrameRenderer Of(Engine engine) => engine.GetService(e => new FrameRenderer(e));

    public IRenderer? Renderer { get; set; }
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>The colour this frame is cleared with instead of <see cref="ClearColor"/> (the world camera's background), if any.</summary>
    internal Func<Color?>? ClearColorSource { get; set; }

    /// <summary>Extra drawing between the world and the UI (world renderers register here).</summary>
    public event Action<IRenderer>? DrawWorld;

    /// <summary>Drawing over the world, in screen space (the UI system registers its canvases here).</summary>
    public event Action<IRenderer>? DrawScreen;

    /// <summary>Raised after a frame was drawn, before the end of the frame (screenshots).</summary>
    public event Action<IRenderer>? FrameDrawn;

    public ITextEngine TextEngine => engine.GetService<ITextEngine>(static _ => new MonospaceTextEngine());

    public void Render()
    {
        var r = Renderer;
        if (r is null) return;
        r.BeginFrame(ClearColorSource?.Invoke() ?? ClearColor);
        DrawWorld?.Invoke(r);
        DrawScreen?.Invoke(r);
        r.EndFrame();
        FrameDrawn?.Invoke(r);
    }
}
