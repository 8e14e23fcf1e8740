namespace ServerLudo;

/// <summary>
/// What one turn game adds to the match session: where its latest state and own seat live, which scene it
/// plays on, and the few steps of its own around the shared rules.
/// </summary>
public interface IMatchAdapter<TState, TPlayer>
    where TState : class, IMatchState<TPlayer>
    where TPlayer : class, IMatchPlayer
{
    /// <summary>The latest match state.</summary>
    TState? Latest { get; set; }

    /// <summary>A state was accepted and the board has not taken it yet; roll and move pushes wait for it.</summary>
    bool Syncing { get; set; }

    /// <summary>Looks up the own seat in <paramref name="state"/> and keeps it; false when the state has none.</summary>
    bool FindOwn(TState state);

    /// <summary>The entry of the own seat, compared as this game compares it (game over, exit and status checks).</summary>
    bool IsSelf(TPlayer player);

    /// <summary>The own entry of an "exitGame" state.</summary>
    TPlayer? OwnEntry(TState state);

    /// <summary>The match scene of <paramref name="state"/>, or null for a game without one.</summary>
    string? SceneOf(TState? state);

    /// <summary>The match scene has loaded: the game readies its screen (orientation) for the board.</summary>
    void PrepareScene();

    /// <summary>The game's screen is ready for the board; the board waits until it is.</summary>
    bool SceneReady { get; }

    /// <summary>The lobby shows the opponent of a "preStartGame".</summary>
    void ShowOpponent(TPlayer opponent);

    /// <summary>The match runs (true) or is over for this client (false).</summary>
    void MarkRunning(bool running);

    /// <summary>A "startGame" without a state.</summary>
    void StartWithoutState(int statusCode);

    /// <summary>The server refused the own seat ("Opponent Not Found"): what the game forgets besides the leave.</summary>
    void SeatRefused();

    /// <summary>The game plays further rounds on the same connection (a multi-round contest's next round).</summary>
    bool PlaysNextRounds { get; }

    /// <summary>Asks for the next round of a multi-round contest.</summary>
    void NextRound();

    /// <summary>An "exitGame" finished the match for a player still seated, outside a multi-round contest.</summary>
    void FinishedByExit();

    /// <summary>Leaving for the dashboard on an open socket: the leave is told; its answer or failure closes the socket.</summary>
    void TellLeave();

    /// <summary>The socket is closed (or never was open) on the way to the dashboard, before the match is forgotten.</summary>
    void LeftForDashboard();

    /// <summary>What the game forgets of its own when the match is torn down for the dashboard.</summary>
    void ForgetOwnKeys();
}
