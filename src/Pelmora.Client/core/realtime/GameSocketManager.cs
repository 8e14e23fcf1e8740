using Pelmora.Platform.Scenes;

/// <summary>Turns on the scene object that carries the game client of the current game id when it starts.</summary>
public class GameSocketManager : Component
{
    public GameObject? LudoGameSocket;
    public GameObject? SLGameSocket;

    protected override void Start()
    {
        if (GameCatalog.Current.Client == GameClient.Snakes)
        {
            SLGameSocket?.SetActive(true);
            LudoGameSocket?.SetActive(false);
        }
        else
        {
            SLGameSocket?.SetActive(false);
            LudoGameSocket?.SetActive(true);
        }
    }
}
