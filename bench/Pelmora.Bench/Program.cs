using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Bench;

/// <summary>
/// Prints the median cost of one engine frame for a scene of 2,000 objects carrying updating components
/// (every object moves and spins in Update; every tenth also runs a routine and a repeating invocation).
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench [-- objects frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ui") return UiBench.Run(args[1..]);
        var objects = args.Length > 0 && int.TryParse(args[0], out var o) ? o : 2000;
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 2000;
        EngineLog.ConsoleEnabled = false;

        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Bench", () => Build(objects));
        host.Engine.Scenes.Load("Bench");
        host.StepFrames(200); // warm-up: Start, JIT, caches

        var samples = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            host.Clock.Advance(HeadlessHost.DefaultFrameSeconds);
            watch.Restart();
            host.Engine.Tick();
            watch.Stop();
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        var median = samples[frames / 2];
        var p95 = samples[(int)(frames * 0.95)];
        Console.WriteLine($"Pelmora.Bench: {objects} objects with updating components, {frames} frames");
        Console.WriteLine($"median frame: {median * 1000:0} µs ({median:0.000} ms); 95th percentile {p95:0.000} ms; updates per frame {Mover.UpdatesLastFrame(host.Engine)}");
        return 0;
    }

    private static void Build(int count)
    {
        var root = new GameObject("Root");
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject($"Item{i}");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0);
            var mover = go.AddComponent<Mover>();
            if (i % 10 == 0) mover.Busy = true;
        }
    }

    private sealed class Mover : Component
    {
        private static int updates;
        private static int frameOfCount;
        public bool Busy;
        private float phase;
        private int ticks;

        public static int UpdatesLastFrame(Engine engine) => frameOfCount == engine.Time.FrameCount ? updates : 0;

        protected override void Start()
        {
            if (!Busy) return;
            StartCoroutine(Pulse());
            InvokeRepeating(nameof(Count), 0.5f, 0.5f);
        }

        protected override void Update()
        {
            if (frameOfCount != Time.frameCount) { frameOfCount = Time.frameCount; updates = 0; }
            updates++;
            phase += Time.deltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(phase) * 0.01f, 0);
            Transform.LocalRotationZ = phase * 10f;
        }

        private void Count() => ticks++;

        private IEnumerator Pulse()
        {
            while (true)
            {
                Transform.LocalScale = Vector3.One * (1f + 0.1f * MathF.Sin(phase));
                yield return null;
            }
        }
    }
}
