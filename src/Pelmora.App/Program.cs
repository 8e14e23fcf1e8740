using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new Engine(new RealClock());
        engine.Tick();
        Console.WriteLine($"Pelmora client: engine started, scene '{engine.ActiveScene.Name}'.");
        return 0;
    }
}
