using Pelmora.Client.Tests.Core.Services;
using System.Numerics;
using Pelmora.Client.Tests.Ludo;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>
/// The "Fruit Slice" scene on a landscape headless host, seeded, with a game socket that is never connected:
/// score events stay in the bridge's queue, where the tests read them.
/// </summary>
internal sealed class FruitBed : IDisposable
{
    public const string Own = "u1";
    public const int Width = 1920, Height = 1080;
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics = ClientStatics.Sized(Width, Height);
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketLudo Socket;
    public readonly RecordingAudio Sounds = new();

    public FruitBed(Action? beforeBuild = null, int seed = 7)
    {
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 2;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        PlayerPrefs.DeleteKey(CasualScoreBridge.QueueData);
        PlayerPrefs.DeleteKey(CasualScoreBridge.LastEventId);
        Pelmora.Platform.Audio.AudioSystem.Of(Host.Engine).Backend = Sounds;
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        beforeBuild?.Invoke();
        FruitSliceScene.Seed = seed;
        FruitSliceScene.Register();
        SceneManager.LoadScene(StringConstants.FruitSlice);
        Host.Step(0.02);
    }

    public GameManager Manager => GameManager.Instance!;
    public FruitSpawner Spawner => FruitSpawner.Instance!;
    public SocketCommunicationFruit Bridge => EngineObject.FindObjectOfType<SocketCommunicationFruit>()!;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    public List<int> Scores => Bridge._eventsQueue.Select(e => e.Score).ToList();

    public void Frames(int n) => Host.StepFrames(n, 0.02);

    public void Seconds(double s) => Host.StepSeconds(s, 0.02);

    /// <summary>Spawning kept off: the pending start cancelled, so only the test's own pieces are on the board.</summary>
    public void Quiet()
    {
        Manager.StopFruitSpawning();
        Frames(2);
    }

    /// <summary>A fruit of kind <paramref name="kind"/> held still at a world point (as if thrown there).</summary>
    public FruitController Fruit(Vector2 at, int kind = 0)
    {
        var made = Spawner.TakeFruit(kind, new Vector3(at, 0));
        made.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        return made;
    }

    public GameObject Bomb(Vector2 at)
    {
        var made = Spawner.Make(Spawner.bomb!, new Vector3(at, 0));
        made.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        return made;
    }

    /// <summary>A screen point (pixels, origin top left) of a world point.</summary>
    public static Vector2 Screen(Vector2 world)
    {
        var size = FruitSliceScene.CameraSize;
        var perUnit = Height / (2 * size);
        return new Vector2(Width / 2f + world.X * perUnit, Height / 2f - world.Y * perUnit);
    }

    /// <summary>The mouse blade dragged from one world point to another.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps = 12) => Host.Drag(Screen(from), Screen(to), steps);

    public void Dispose()
    {
        FruitSliceScene.Seed = null;
        Socket.CloseSocket();
        GamesAssistant.gameID = 0;
        Statics.Dispose();
    }
}
