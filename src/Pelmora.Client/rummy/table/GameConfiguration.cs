using System.Collections;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>The "Rummy" scene's switch from the portrait lobby to the landscape table.</summary>
public sealed partial class GameConfiguration : Component
{
    public GameObject? Lobby;
    public GameObject? GameScene;
    public RectTransform? GameUI;
    public UIScaler? UISIns;

    /// <summary>Table starts that have reached landscape (each sent "gameEntry").</summary>
    public int TableStarts { get; private set; }

    public static bool IsLandscapeReady =>
        Screen.orientation == ScreenOrientation.LandscapeLeft && Screen.width >= Screen.height;

    /// <summary>Shows the table; <paramref name="Calling"/> runs once the window is landscape.</summary>
    public void StartGameEnum(Action? Calling)
    {
        TableCalls.Note(nameof(GameConfiguration), nameof(StartGameEnum), Calling is not null);
        StartCoroutine(SwitchToTable(Calling));
    }

    private IEnumerator SwitchToTable(Action? calling)
    {
        Lobby?.SetActive(false);
        LoaderManager.Instance?.EnableLoader();
        if (!ScreenDevice.IsLandscape(Screen.orientation))
        {
            NativeFunction.EnableLandscape();
            if (GameUI is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(GameUI);
        }
        GameScene?.SetActive(true);
        if (SocketCommunication.Instance is { } client) client.AskedForData = false;
        // The window reports its turn on a later frame; the table goes on as soon as it has turned.
        while (!IsLandscapeReady) yield return null;
        UISIns?.SetSize();
        LoaderManager.Instance?.DisableLoader();
        TableStarts++;
        calling?.Invoke();
        SocketCommunication.Instance?.SendGameEntry();
    }
}
