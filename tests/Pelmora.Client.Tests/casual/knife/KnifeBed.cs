using Pelmora.Client.Tests.Core.Services;
using System.Numerics;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>
/// The "Knife Hit" scene on a portrait headless host, seeded, with a game socket that is never connected:
/// score events stay in the bridge's queue, where the tests read them with their board ids.
/// </summary>
internal sealed class KnifeBed : IDisposable
{
    public const string Own = "u1";
    public const int Width = 1080, Height = 1920;
    // The bed's footing: a fresh engine, its settings, the client's console on.
    public readonly ClientStatics Statics;
    public HeadlessHost Host => Statics.Host;
    public readonly GameComSocketLudo Socket;

    public KnifeBed(int seed = 7, string? variant = null)
    {
        var settings = variant is null ? "{}" : "{\"Client\":{\"KnifeHit\":{\"Variant\":\"" + variant + "\"}}}";
        Statics = ClientStatics.Sized(Width, Height, settings);
        GamesAssistant.Asset = new GamesAssistant();
        GamesAssistant.gameID = 3;
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Own.ToUpperInvariant());
        PlayerPrefs.DeleteKey(CasualScoreBridge.QueueData);
        PlayerPrefs.DeleteKey(CasualScoreBridge.LastEventId);
        Socket = new GameObject("GameSocket").AddComponent<GameComSocketLudo>();
        KnifeHitScene.Seed = seed;
        KnifeHitScene.Register();
        SceneManager.LoadScene(StringConstants.KnifeHit);
        Host.Step(0.02);
    }

    public KnifeHitNetwork Network => EngineObject.FindObjectOfType<KnifeHitNetwork>()!;
    public GamePlayManager Play => GamePlayManager.instance!;
    public BoardManager Boards => EngineObject.FindObjectOfType<BoardManager>()!;
    public UI_Manager Hud => UI_Manager.instance!;
    public SocketCommunicationKnifeHit Bridge => EngineObject.FindObjectOfType<SocketCommunicationKnifeHit>()!;

    public IEnumerable<string> LogLines => LogCreator.Instance.AllLogs.Select(l => l.LM ?? "");

    /// <summary>The queued events as (score, board id).</summary>
    public List<(int score, int board)> Events => Bridge._eventsQueue.Select(e => (e.Score, e.BoardId)).ToList();

    public List<int> Scores => Bridge._eventsQueue.Select(e => e.Score).ToList();

    public void Seconds(double s) => Host.StepSeconds(s, 0.02);

    /// <summary>The current target held still, so knives meet where the test aims them.</summary>
    public void HoldTarget()
    {
        if (Play.currentCircle?.GetComponent<BoardRotator>() is { } r) r.Enabled = false;
    }

    /// <summary>A tap in the open play area, below the target and over no control.</summary>
    public void Throw() => Host.TapAt(new Vector2(Width / 2f, Height * 0.62f));

    public void Dispose()
    {
        KnifeHitScene.Seed = null;
        Socket.CloseSocket();
        GamesAssistant.gameID = 0;
        Statics.Dispose();
    }
}
