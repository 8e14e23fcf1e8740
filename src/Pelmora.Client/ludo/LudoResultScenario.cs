using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The Ludo result with stand-in data and no server: the board's four-player coin match ended a few frames
/// after it came up, the own player winning. The showcase and the window test open it from here, and it
/// publishes the result panel's points (the result covers the board: none of the board's is published).
/// </summary>
public static class LudoResultScenario
{
    public static void Open()
    {
        LudoBoardScenario.Open(LudoBoardScenario.MidMatch());
        var manager = EngineObject.FindObjectOfType<LudoGameManager>()!;
        new GameObject("ScenarioEnd").AddComponent<ScenarioEnd>(e => e.Manager = manager);
        ShowcaseProbes.Begin();
        manager._resultDetails!.PublishProbes(coinLine: true, offer: false);
    }

    /// <summary>The showcase match finished: ranked by score, the first won 180 coins, the fourth left.</summary>
    public static GameSyncData Final()
    {
        var state = LudoBoardScenario.MidMatch();
        state.state = GameState.FINISHED;
        state.ja = 50;
        var rank = 1;
        foreach (var p in state.players!.OrderByDescending(p => p.score))
        {
            p.rank = rank++;
            p.state = p.rank == 1 ? PlayerState.WON : PlayerState.LOST;
            p.prize = p.rank == 1 ? 180 : 0;
        }
        state.players![3].state = PlayerState.AUTOEXIT;
        return state;
    }

    /// <summary>Ends the match a few frames after the board came up.</summary>
    private sealed class ScenarioEnd : Component
    {
        public LudoGameManager? Manager;
        private int frames;

        protected override void Update()
        {
            if (++frames == 3) Manager?.SetGameOverData(Final());
        }
    }
}
