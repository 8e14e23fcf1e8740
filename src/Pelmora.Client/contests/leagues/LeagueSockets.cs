namespace ServerLudo;

/// <summary>What the league scene asks of its counter socket: live counts, the leaderboard and click events.</summary>
public interface ILeagueCounterSocket
{
    bool IsSocketConnected { get; }

    /// <summary>Set before the scene closes the socket itself; its error handling then stays quiet.</summary>
    bool disconnectingWillingly { get; set; }

    /// <summary>Set when a leaderboard reply arrives; the leaderboard-opening start clears it.</summary>
    bool isLeaderboardDataReceived { get; set; }

    /// <summary>Connects to the counter server's address (the league list reply's <c>socket_url</c>).</summary>
    void ConnectToServer(string address);

    void SendClickEvent(int eventType);

    /// <summary>Sends "getLeaderBoard" for the league; the reply goes to the leaderboard tab.</summary>
    void GetLeaderboard(string leagueId);

    void CloseSocket();

    void CloseSocketStopPing();
}
