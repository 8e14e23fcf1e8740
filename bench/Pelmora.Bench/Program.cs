using System.Collections;
using System.Numerics;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Bench;

/// <summary>
/// The cost of one engine frame for a scene of 2,000 objects carrying updating components (every object moves
/// and spins in Update; every tenth also runs a routine and a repeating invocation), alone and with a sprite drawn
/// per object (through a renderer that only counts), side by side in one run; and the bytes a steady frame allocates.
/// Usage: dotnet run -c Release --project bench/Pelmora.Bench [-- objects rounds]
/// Other benchmarks: "ui" (UI layout and drawing), "screen" (the Ludo board and the Rummy table headless), "listing"
/// (the contest listing headless at 10, 100 and 1,000 contests), "store" (a score event's store with a long queue),
/// "window" and "screens" (every production screen; both under a display).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ui") return UiBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "screen") return ScreenBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "screens") return ScreensBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "listing") return ListingBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "store") return StoreBench.Run(args[1..]);
        if (args.Length > 0 && args[0].StartsWith("window", StringComparison.Ordinal)) return WindowBench.Run(args);
        var objects = args.Length > 0 && int.TryParse(args[0], out var o) ? o : 2000;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        EngineLog.ConsoleEnabled = false;

        var plain = new Case(objects, sprites: false);
        var drawn = new Case(objects, sprites: true);
        Measure.WarmUp(plain.Frame);
        Measure.WarmUp(drawn.Frame);
        var plainMedians = new List<double>();
        var drawnMedians = new List<double>();
        // Interleaved rounds: a slow moment of the machine hits both scenes alike.
        for (var i = 0; i < rounds; i++)
        {
            plainMedians.Add(Measure.Median(Measure.Frames(plain.Frame, 1000)));
            drawnMedians.Add(Measure.Median(Measure.Frames(drawn.Frame, 1000)));
        }
        plain.Frame();
        Console.WriteLine($"Pelmora.Bench: {objects} objects with updating components; updates per frame {Mover.UpdatesLastFrame(plain.Host.Engine)}; sprites drawn per frame {drawn.Renderer.CallsLastFrame}");
        Measure.PrintValue("engine.frame.median_ms", plainMedians);
        Measure.PrintValue("engine.frame.sprites.median_ms", drawnMedians);
        Measure.PrintValue("frame.alloc_bytes", Measure.AllocatedPerFrame(plain.Frame));
        Measure.PrintValue("frame.sprites.alloc_bytes", Measure.AllocatedPerFrame(drawn.Frame));
        return 0;
    }

    private sealed class Case
    {
        public Case(int objects, bool sprites)
        {
            Host = new HeadlessHost();
            FrameRenderer.Of(Host.Engine).Renderer = Renderer;
            Host.Engine.Scenes.Register("Bench", () => Build(objects, sprites));
            Host.Engine.Scenes.Load("Bench");
            Host.StepFrames(2);
        }

        public HeadlessHost Host { get; }
        public CountingRenderer Renderer { get; } = new();

        public void Frame() => Host.Step();
    }

    private static void Build(int count, bool sprites)
    {
        if (sprites) new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => c.OrthographicSize = 40);
        var sprite = sprites ? Sprite.FromTexture(Texture2D.Solid(16, 16, Color.White), 16) : null;
        var root = new GameObject("Root");
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject($"Item{i}");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 50 - 25, i / 50 - 20, 0);
            var mover = go.AddComponent<Mover>();
            if (i % 10 == 0) mover.Busy = true;
            if (sprite is not null) go.AddComponent<SpriteRenderer>(s => s.Sprite = sprite);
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
