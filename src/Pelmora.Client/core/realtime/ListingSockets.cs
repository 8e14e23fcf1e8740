using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>What the contest listing asks of its counter socket (live counts, refreshes and click events).</summary>
public interface IListingCounterSocket
{
    bool IsSocketConnected { get; }

    /// <summary>The acknowledgement of the last click event has arrived.</summary>
    bool clickEventAckReceived { get; }

    /// <summary>Set before the listing closes the socket itself; its error handling then stays quiet.</summary>
    bool disconnectingWillingly { get; set; }

    /// <summary>Connects to the counter server's address (the listing reply's <c>socket_url</c>).</summary>
    void ConnectToServer(string address);

    void SendClickEvent(int eventType);

    void CloseSocketStopPing();
}

/// <summary>What the contest listing asks of the joining socket.</summary>
public interface IListingJoiningSocket
{
    /// <summary>A presence acknowledgement with a match has arrived; every reload clears it.</summary>
    bool isPresenceResponseReceived { get; set; }

    /// <summary>The joining socket is connected.</summary>
    bool IsSocketConnected { get; }

    void ConnectToJoiningServer();

    /// <summary>Asks the joining server for the match of the joined contest (its id and slot), as after a restart.</summary>
    void OnPresenceLocal(Data d);
}

/// <summary>What the joining sockets ask of the contest listing screen they serve: its panels, reload, unload and failed join.</summary>
public interface IContestListingScreen
{
    /// <summary>The listing's counter socket, closed when a match is found.</summary>
    IListingCounterSocket? counterSocket { get; }

    GameObject? GameStartingPanel { get; }

    GameObject? GameSyncingPanel { get; }

    void ReloadContest();

    void UnloadIfNotJoined();

    void OnJoinedFailed();
}
