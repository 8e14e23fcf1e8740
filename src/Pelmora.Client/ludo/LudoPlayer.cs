using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>
/// One seat of the Ludo board: the player's name and picture, the turn ring, the seat's dice and four pawns,
/// the skip markers and the left-game mark. The board fills it at initialise and drives it turn by turn.
/// </summary>
public partial class LudoPlayer : Component
{
    public const int NameLength = 12;
    private const int SkipPanelMs = 2000;

    public string PlayerId = "";
    public string PlayerName = "";
    public int indexPos;
    public ColorGroup colorGroup;
    public Text? ScoreText;
    public Image? Timer;
    public GameObject? ScoreCircle;
    public GameObject? CornerLight;
    public GameObject? PlayerDetails;
    public GameObject? LeftGameStatus;
    public Pawn[] m_Pawns = [];
    public Dice? m_Dice;
    public Image? ColorCircle;
    public GameObject? ColorSquare;
    public GameObject? ColourCircle;

    /// <summary>Offline room: the coming dice values of this seat, first value next.</summary>
    public List<int> diceArray = [];

    public Image? Avatar;
    public Color Green = Color.FromBytes(59, 180, 75);
    public Color Red = Color.FromBytes(255, 0, 0);
    public Text? ShowName;
    public Image? NetworkStatus;
    public GameObject? MessageBoxContainer;
    public Text? MessageTextBox;
    public GameObject? SkipedTurnsPanel;
    public GameObject? FirstTurnSkipped;
    public GameObject? SecondTurnSkipped;
    public GameObject? ThirdTurnSkipped;
    public Image[] SkipTurnArray = [];

    public void ShowPlayerName()
    {
        if (string.IsNullOrEmpty(PlayerName) || !ShowName) return;
        NameLabel.Show(ShowName, NameLabel.First(PlayerName, NameLength));
    }

    public void EnablePlayer() => GameObject.SetActive(true);

    public void DisablePlayer() => GameObject.SetActive(false);

    public void EnableTimer()
    {
        if (Timer) Timer!.GameObject.SetActive(true);
    }

    public void DisableTimer()
    {
        if (!Timer) return;
        Timer!.FillAmount = 0;
        Timer.GameObject.SetActive(false);
    }

    public void SetTurn() => m_Dice?.EnableDice();

    /// <summary>The seat at rest: pawns not tappable, ring hidden and empty, dice off, marks hidden.</summary>
    public void DisableEverything()
    {
        foreach (var pawn in m_Pawns) pawn.DisablePawn();
        DisableTimer();
        if (m_Dice)
        {
            m_Dice!.DisableDice();
            m_Dice.ResetDice();
        }
        if (NetworkStatus) NetworkStatus!.GameObject.SetActive(false);
        ScoreCircle?.SetActive(false);
        CornerLight?.SetActive(false);
    }

    /// <summary>Takes the next pre-drawn value; 0 when none is left.</summary>
    public int GetDiceValue()
    {
        if (diceArray.Count == 0) return 0;
        var value = diceArray[0];
        diceArray.RemoveAt(0);
        return value;
    }

    public void SetSkipTurns(int missedTurn, bool show, bool isTournament)
    {
        ShowSkippedTurns(missedTurn);
        for (var i = 0; i <= missedTurn; i++)
        {
            switch (i)
            {
                case 1:
                    FirstTurnSkipped?.SetActive(true);
                    SecondTurnSkipped?.SetActive(false);
                    ThirdTurnSkipped?.SetActive(false);
                    break;
                case 2:
                    SecondTurnSkipped?.SetActive(true);
                    ThirdTurnSkipped?.SetActive(false);
                    break;
                case 3:
                    ThirdTurnSkipped?.SetActive(true);
                    break;
            }
        }
        if (!show) return;
        SoundManager.instance?.StopPlayingSound(ClipsName.Timer);
        SoundManager.instance?.PlaySound(ClipsName.TurnSkip);
        ShowSkippedTurnns(isTournament);
    }

    /// <summary>The first <paramref name="NumberOfSkipped"/> dots red, the rest green.</summary>
    public void ShowSkippedTurns(int NumberOfSkipped)
    {
        for (var i = 0; i < SkipTurnArray.Length; i++)
            if (SkipTurnArray[i]) SkipTurnArray[i].Color = i < NumberOfSkipped ? Red : Green;
    }

    /// <summary>The skip panel for 2 s; a league match keeps it up.</summary>
    public async void ShowSkippedTurnns(bool isTournament)
    {
        if (!SkipedTurnsPanel) return;
        var panel = SkipedTurnsPanel!;
        panel.SetActive(true);
        await Delay.Ms(SkipPanelMs);
        if (isTournament || !EngineObject.IsAlive(panel)) return;
        panel.SetActive(false);
    }

    public void ResetMessage()
    {
        if (MessageTextBox) MessageTextBox!.Value = "";
    }
}
