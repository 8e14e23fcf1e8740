using Pelmora.Platform.Scenes;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Rummy;

/// <summary>The Rummy scene's two lobby sockets, made as screen objects and wired to each other, the game-server client and the lobby.</summary>
public static class RummyLobbySockets
{
    public sealed record Pair(RummyJoiningSocket Joining, RummyCounterSocket Counter);

    /// <summary>
    /// Makes the joining and counter sockets under <paramref name="parent"/>; the game-server client learns
    /// them (its wait and timed routines), and both learn the lobby when one is given.
    /// </summary>
    public static Pair Attach(Transform parent, SocketCommunication client, IRummyLobby? lobby, GamesAssistant? record = null)
    {
        var counter = UIObjects.Create("RummyCounterSocket", parent).AddComponent<RummyCounterSocket>(c =>
        {
            c.lisitingController = lobby;
            c.gameData = record;
        });
        var joining = UIObjects.Create("RummyJoiningSocket", parent).AddComponent<RummyJoiningSocket>(j =>
        {
            j.lisitingController = lobby;
            j.gameData = record;
            j.socketCommunication = client;
            j.counterSocket = counter;
        });
        client.joiningSocket = joining;
        client.counterSocket = counter;
        return new Pair(joining, counter);
    }
}
