using Pelmora.App.Showcase;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Bench;

/// <summary>
/// The busiest screens headless (the Ludo board mid-match, the widget showcase), each drawn through a renderer that
/// only counts: milliseconds and bytes allocated per steady frame.
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- screen [rounds]
/// </summary>
public static class ScreenBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        EngineLog.ConsoleEnabled = false;
        var cases = new (string name, Action register, string scene)[]
        {
            ("screen.ludo", ServerLudo.LudoBoardShowcase.Register, ServerLudo.LudoBoardShowcase.SceneName),
            ("screen.showcase", ShowcaseScene.Register, ShowcaseScene.Name),
        };
        foreach (var (name, register, scene) in cases)
        {
            var host = new HeadlessHost(540, 960);
            var renderer = new CountingRenderer(540, 960);
            FrameRenderer.Of(host.Engine).Renderer = renderer;
            register();
            SceneManager.LoadScene(scene);
            host.StepFrames(120); // the scene's opening animations end
            void Frame() => host.Step();
            Measure.WarmUp(Frame);
            var medians = new List<double>();
            for (var i = 0; i < rounds; i++) medians.Add(Measure.Median(Measure.Frames(Frame, 500)));
            Measure.PrintValue(name + ".median_ms", medians);
            Measure.PrintValue(name + ".alloc_bytes", Measure.AllocatedPerFrame(Frame));
        }
        return 0;
    }
}
