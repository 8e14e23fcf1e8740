using Pelmora.Client.Realtime;
using Pelmora.Platform.Scenes;

/// <summary>Switches the lobby scene's two joining clients for the current game id when it starts.</summary>
public class JoiningSocketController : Component
{
    public JoiningSocketBase? joiningSocketSL_New;
    public JoiningSocketBase? joiningSocketLudo;

    protected override void Start() =>
        SocketSelection.Apply(GamesAssistant.gameID, joiningSocketLudo?.GameObject, joiningSocketSL_New?.GameObject);
}
