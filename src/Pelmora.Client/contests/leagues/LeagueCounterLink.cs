/*
 * Adapts a TournamentCounterSocket to the interface the league screens take: calls and flags pass
 * straight to the one wrapped socket, and no copy of its state is kept here.
 */
namespace ServerLudo;

/// <summary>The league scene's counter socket as the league screens use it.</summary>
internal sealed class LeagueCounterLink(TournamentCounterSocket socket) : ILeagueCounterSocket
{
    public TournamentCounterSocket Socket { get; } = socket;
    public bool IsSocketConnected => Socket.IsSocketConnected;

    public bool disconnectingWillingly
    {
        get => Socket.disconnectingWillingly;
        set => Socket.disconnectingWillingly = value;
    }

    /// <summary>
    /// The socket raises this on a leaderboard reply and GetLeaderboard does not lower it, so a
    /// caller clears it through this setter.
    /// </summary>
    public bool isLeaderboardDataReceived
    {
        get => Socket.isLeaderboardDataReceived;
        set => Socket.isLeaderboardDataReceived = value;
    }

    public void ConnectToServer(string address) => Socket.ConnectToServer(address);
    public void SendClickEvent(int eventType) => Socket.SendClickEvent(eventType);
    public void GetLeaderboard(string leagueId) => Socket.GetLeaderboard(leagueId);
    public void CloseSocket() => Socket.CloseSocket();
    public void CloseSocketStopPing() => Socket.CloseSocketStopPing();
}
