using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.App;

public static class Program
{
    /// <summary>The scene the client opens with until the screens are registered.</summary>
    public const string FirstScene = "Empty";

    public static int Main(string[] args)
    {
        var startup = ClientStartup.Create(args, new RealClock());
        var engine = startup.Engine;
        engine.Scenes.Register(FirstScene, () => { });
        engine.Scenes.Load(FirstScene);
        engine.Tick();
        Console.WriteLine($"Pelmora client: engine started, scene '{engine.ActiveScene.Name}', data folder {startup.Data.Root}.");
        startup.Shutdown();
        return 0;
    }
}
