using Pelmora.Platform.Scenes;

namespace Rummy;

/// <summary>The two roots of the "Rummy" scene: the portrait lobby and the landscape table.</summary>
public sealed class DataCommunication : Component
{
    public GameObject? Lobby;
    public GameObject? Game;

    /// <summary>The result sheet, reached by the game-server client through this object.</summary>
    public LastDealInfoSetter? _lastDealInfoSetterInstance;

    /// <summary>The table information panel.</summary>
    public Component? _gameInfoDataSetterInstance;

    public void EnableGame()
    {
        TableCalls.Note(nameof(DataCommunication), nameof(EnableGame));
        Lobby?.SetActive(false);
        Game?.SetActive(true);
    }
}
