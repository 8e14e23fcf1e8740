using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The result screen of the showcase match, with no server behind it (the developers' look at the result,
/// and the window test): the own player won a coin match against three others.
/// </summary>
public static class LudoResultShowcase
{
    public const string SceneName = "LudoResultShowcase";

    public static void Register() => SceneManager.Register(SceneName, () =>
    {
        // The result covers the board: none of the board's points is published.
        Pelmora.Platform.UI.ShowcaseProbes.Begin();
        LudoBoardScenario.Open(LudoBoardScenario.MidMatch());
        new GameObject("ShowcaseEnd").AddComponent<ShowcaseEnd>();
    });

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
    private sealed class ShowcaseEnd : Component
    {
        private int frames;

        protected override void Update()
        {
            if (++frames != 3) return;
            EngineObject.FindObjectOfType<LudoGameManager>()?.SetGameOverData(Final());
        }
    }
}
