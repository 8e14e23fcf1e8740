using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace Rummy;

/// <summary>
/// The countdown that ends the wait for opponents: while its object is shown it counts the whole seconds
/// down; at its end it asks the game server once whether the table still waits ("leaveRoom") and, a frame
/// later, shows the no-opponent panel in place of the leave panel.
/// </summary>
public class Timer : Component
{
    public Text? OutVal;

    /// <summary>The countdown's length, seconds.</summary>
    public float MovingTime = 30;

    /// <summary>When the countdown started, seconds of game time.</summary>
    public float StartTime;

    public SocketCommunication? Instance;
    public GameObject? NoOpponentFoundPanel;
    public GameObject? LeaveLobbyPanel;
    public bool LeaveGameRequested;

    private bool asked;

    protected override void OnEnable()
    {
        LeaveGameRequested = true;
        asked = false;
        StartTime = Pelmora.Platform.Timing.Time.time;
    }

    protected override void Update()
    {
        var elapsed = Pelmora.Platform.Timing.Time.time - StartTime;
        if (elapsed < MovingTime)
        {
            if (OutVal is not null) OutVal.Value = ((int)(MovingTime - elapsed)).ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (!asked)
        {
            asked = true;
            LeaveGameRequested = false;
            if ((Instance ?? SocketCommunication.Instance) is { } client)
            {
                client.letLeaveGame = true;
                client.CheckMatchStatus();
            }
            return;
        }
        LeaveLobbyPanel?.SetActive(false);
        NoOpponentFoundPanel?.SetActive(true);
        GameObject.SetActive(false);
    }
}

/// <summary>The player-count picker: 2 to 6 players, a random count when the text is no number.</summary>
public class SelectPlayer : Component
{
    public InputField? NumberOfPlayers;

    /// <summary>Picks a whole number from the first bound up to but without the second.</summary>
    public Func<int, int, int> Pick = Random.Shared.Next;

    protected override void Start() => Screen.orientation = ScreenOrientation.LandscapeLeft;

    public void SetNumberOfPlayer()
    {
        RummyGameManager.NumberOfPlayer = int.TryParse(NumberOfPlayers?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? Math.Clamp(n, 2, 6)
            : Pick(2, 7);
        if (SceneManager.sceneCountInBuildSettings > 1) SceneManager.LoadSceneAsync(1);
    }
}
