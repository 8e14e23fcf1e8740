using Pelmora.App.Showcase;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;

namespace Pelmora.Bench;

/// <summary>
/// The busiest screens headless (the Ludo board mid-match with its turn ring running, the Rummy table with the own
/// turn's ring running over a dealt hand, the widget showcase), each drawn through a renderer that only counts:
/// milliseconds and bytes allocated per steady frame.
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench -- screen [rounds]
/// </summary>
public static class ScreenBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        EngineLog.ConsoleEnabled = false;
        var cases = new (string name, Action register, string scene, Action? start)[]
        {
            ("screen.ludo", ServerLudo.LudoBoardShowcase.Register, ServerLudo.LudoBoardShowcase.SceneName, null),
            ("screen.rummy_turn", global::Rummy.RummyTableShowcase.Register, global::Rummy.RummyTableShowcase.SceneName, StartOwnRummyTurn),
            ("screen.showcase", ShowcaseScene.Register, ShowcaseScene.Name, null),
        };
        foreach (var (name, register, scene, start) in cases)
        {
            var host = new HeadlessHost(540, 960);
            var renderer = new CountingRenderer(540, 960);
            FrameRenderer.Of(host.Engine).Renderer = renderer;
            register();
            SceneManager.LoadScene(scene);
            host.StepFrames(start is null ? 120 : 600); // the scene's opening animations end
            start?.Invoke();
            void Frame() => host.Step();
            Measure.WarmUp(Frame);
            var medians = new List<double>();
            for (var i = 0; i < rounds; i++) medians.Add(Measure.Median(Measure.Frames(Frame, 500)));
            Measure.PrintValue(name + ".median_ms", medians);
            Measure.PrintValue(name + ".alloc_bytes", Measure.AllocatedPerFrame(Frame));
        }
        return 0;
    }

    /// <summary>The own seat's turn of a long turn time: its ring runs down through the frames measured.</summary>
    private static void StartOwnRummyTurn()
    {
        var seat = EngineObject.FindObjectsOfType<global::RummyPlayerData>().Single(p => p.GameObject.Name == "MyPlayer");
        var turn = EngineObject.FindObjectOfType<global::Rummy.TimerBaseDemo>()!;
        turn.Reset(3_600_000);
        turn.MoveTimer(seat.Index, 1, myTurn: false);
    }
}
