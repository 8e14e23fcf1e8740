using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// A turn game's socket: the events its board and result listen to, and the match pushes handed to the
/// one <see cref="MatchSession{TEnvelope, TState, TPlayer}"/> of every turn game with the game's adapter.
/// The derived socket keeps its requests, its bindings and what its game adds.
/// </summary>
public abstract class TurnGameSocket<TEnvelope, TState, TPlayer> : GameSocketBase<TEnvelope>
    where TEnvelope : class, IMatchEnvelope<TState>
    where TState : class, IMatchState<TPlayer>
    where TPlayer : class, IMatchPlayer
{
    public readonly UIEvent EnableTimeOutPanelEvent = new();
    public readonly UIEvent<string?> SetGameEvent = new();
    public readonly UIEvent<string> OnFinalMoveData = new();
    public readonly UIEvent<string> SuperTurnEvent = new();
    public readonly UIEvent<TEnvelope> GameSyncDataEvent = new();
    public readonly UIEvent<TEnvelope> OnRollDiceEvent = new();
    public readonly UIEvent<TEnvelope> OnPawnMoveEvent = new();
    public readonly UIEvent<TEnvelope> GameInitializeEvent = new();
    public readonly UIEvent<TState> SetGameOverDataEvent = new();
    public readonly UIEvent<TPlayer> SetLeaveGameStatusEvent = new();

    private MatchmakingController? _matchmakingController;

    /// <summary>The matchmaking screen, looked up by type on first use and kept while it lives.</summary>
    public MatchmakingController? matchmakingControllerInstance
    {
        get
        {
            if (_matchmakingController is not null && !EngineObject.IsAlive(_matchmakingController)) _matchmakingController = null;
            return _matchmakingController ??= EngineObject.FindObjectOfType<MatchmakingController>();
        }
    }

    private MatchSession<TEnvelope, TState, TPlayer>? match;

    /// <summary>The course of the match, made on first use with the game's adapter.</summary>
    protected MatchSession<TEnvelope, TState, TPlayer> Match => match ??= new(this, CreateMatchAdapter());

    /// <summary>The game's part of the match session.</summary>
    protected abstract IMatchAdapter<TState, TPlayer> CreateMatchAdapter();

    public override void OnGameStart(TEnvelope response) => Match.Start(response);

    public override void GameInitialize(TEnvelope response, Action AfterCompletion) => Match.Initialize(response, AfterCompletion);

    public override void OnLastRound(TEnvelope response) => Match.LastRound(response);

    public override void OnSuperTurn(TEnvelope response) => Match.SuperTurnPush(response);

    public override void OnGameExit(TEnvelope response) => Match.Exit(response);

    public override void OnGameEnd(TEnvelope response) => Match.End(response);

    /// <summary>A move decided by the server.</summary>
    protected void OnPawnMove(TEnvelope response) => Match.Move(response);

    /// <summary>Raises game over or the time-out panel when the latest state has the own player out of the match.</summary>
    public void CheckGameStatus() => Match.CheckGameStatus();

    /// <summary>
    /// Leaves the match for the dashboard: tells the server (when connected) and waits until the socket has
    /// closed, which the acknowledgement, or its failure after a few seconds, brings; then forgets the match
    /// and loads "Dashboard".
    /// </summary>
    public override void ReloadScene() => Match.Reload();
}
