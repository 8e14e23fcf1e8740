/*
 * Checks which of the Ludo and Snakes objects are active once the socket selectors have run,
 * depending on GamesAssistant.gameID. A test sets the id, wires a selector to its objects in the
 * AddComponent callback, runs Host.Step(0) to let the engine process the new component, then reads
 * ActiveSelf. The id has to be in place before the step. xUnit makes a new instance of the class
 * for each case, so each one gets its own ClientStatics and headless engine.
 */
using Pelmora.Client.Tests.Core.Services;
using Pelmora.Platform.Scenes;

namespace Pelmora.Client.Tests.Core.Realtime;

[Collection("Engine")]
public sealed class SocketSelectorTests : IDisposable
{
    private readonly ClientStatics statics = new();

    public void Dispose()
    {
        statics.Dispose();
    }

    /// <summary>
    /// The flags are set before a selector exists, so a selector that leaves an object alone can be
    /// told from one that switches it.
    /// </summary>
    private static (GameObject ludo, GameObject snakes) Pair(bool ludoActive, bool snakesActive)
    {
        var ludo = new GameObject("Ludo");
        var snakes = new GameObject("SL");
        ludo.SetActive(ludoActive);
        snakes.SetActive(snakesActive);
        return (ludo, snakes);
    }

    /// <summary>
    /// The On columns are the flags before the step, the After columns those after it. Ids 1, 2 and
    /// 3 end with Ludo alone and 5 with Snakes alone, whatever the start; 0, 4, 6 and 7 keep the
    /// flags they started with.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, true, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(3, true, true, true, false)]
    [InlineData(5, true, false, false, true)]
    [InlineData(5, true, true, false, true)]
    [InlineData(0, true, true, true, true)]
    [InlineData(4, false, true, false, true)]
    [InlineData(6, true, false, true, false)]
    [InlineData(7, false, false, false, false)]
    public void Game_and_joining_selectors_switch_clients_by_game_id(int gameId, bool ludoOn, bool snakesOn, bool ludoAfter, bool snakesAfter)
    {
        GamesAssistant.gameID = gameId;
        var (ludoGame, snakesGame) = Pair(ludoOn, snakesOn);
        // The joining selector gets its own pair, otherwise one selector's switching could hide
        // that the other did nothing.
        var (ludoJoin, snakesJoin) = Pair(ludoOn, snakesOn);
        var ludoClient = ludoGame.AddComponent<TestGameClient>();
        var snakesClient = snakesGame.AddComponent<TestGameClient>();
        new GameObject("Selector").AddComponent<GameSocketController>(c => { c.GameSocketLudo = ludoClient; c.GamesocketSL_New = snakesClient; });
        var ludoJoining = ludoJoin.AddComponent<TestJoiningClient>();
        var snakesJoining = snakesJoin.AddComponent<TestJoiningClient>();
        new GameObject("Joining").AddComponent<JoiningSocketController>(c => { c.joiningSocketLudo = ludoJoining; c.joiningSocketSL_New = snakesJoining; });

        statics.Host.Step(0);

        Assert.Equal((ludoAfter, snakesAfter), (ludoGame.ActiveSelf, snakesGame.ActiveSelf));
        Assert.Equal((ludoAfter, snakesAfter), (ludoJoin.ActiveSelf, snakesJoin.ActiveSelf));

        // A later switch, as the dashboard's game tiles make it.
        GamesAssistant.gameID = 5;
        // No step runs in between: the call itself has to switch both objects, from whatever state
        // the row left behind.
        GameSocketController.Instance!.UpdateGameSocketState();
        Assert.Equal((false, true), (ludoGame.ActiveSelf, snakesGame.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Scene_socket_manager_turns_on_the_snakes_object_only_for_game_5(int gameId, bool ludoAfter)
    {
        GamesAssistant.gameID = gameId;
        // The objects start opposite to the expected result, so both must change in every row: id
        // 0 goes from (false, true) to (true, false).
        var (ludo, snakes) = Pair(!ludoAfter, ludoAfter);
        new GameObject("Manager").AddComponent<GameSocketManager>(m => { m.LudoGameSocket = ludo; m.SLGameSocket = snakes; });

        statics.Host.Step(0);

        Assert.Equal((ludoAfter, !ludoAfter), (ludo.ActiveSelf, snakes.ActiveSelf));
    }

    [Fact]
    public void The_first_selector_persists_and_a_later_copy_removes_itself()
    {
        var first = new GameObject("First").AddComponent<GameSocketController>();
        var second = new GameObject("Second").AddComponent<GameSocketController>();
        statics.Host.Step(0);

        Assert.Same(first, GameSocketController.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(statics.Engine.PersistentScene, first.GameObject.Scene);

        // With the stored instance cleared, reading Instance has to find the surviving component
        // again.
        SingleInstance<GameSocketController>.Clear();
        Assert.Same(first, GameSocketController.Instance);
    }
}
