using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace NewSnakeAndLadder;

/// <summary>
/// One seat of the board: the player's name, score, turn ring, skipped-turn marks, pawns and, for a seat
/// that rolls, its dice. The board manager fills it and drives its turn; it decides nothing itself.
/// </summary>
public class SLPlayer_New : Component
{
    public const int NameLength = 12;

    public string PlayerId = "";
    public string PlayerName = "";
    public int indexPos;
    public ColorGroup colorGroup;
    public Text? ShowName;
    public Text? scoreText;
    public Text? NameText;
    public Image? Timer;
    public GameObject? PlayerDetails;
    public PawnSL_New[] m_Pawns = [];
    public PawnSL_New[] m_PawnsChoose = [];
    public DiceSL_New? m_Dice;
    public Transform[] StartingPoint = [];
    public Image[] SkipTurnArray = [];
    public Color Green = Color.FromBytes(59, 180, 75);
    // A skipped turn's dot: red, deep enough for its white X (4.5:1).
    public Color Red = Color.FromBytes(200, 30, 30);
    public GameObject? FirstTurnSkipped;
    public GameObject? SecondTurnSkipped;
    public GameObject? ThirdTurnSkipped;

    /// <summary>The burst shown at a new skip mark; a copy of it is made each time.</summary>
    public GameObject? _heartPrefab;

    public void SetTurn() => m_Dice?.EnableDice();

    public void EnablePlayer() => GameObject.SetActive(true);

    public void DisablePlayer() => GameObject.SetActive(false);

    public void ShowPlayerName()
    {
        if (ShowName) ShowName!.Value = "";
        NameLabel.Show(NameText, NameLabel.First(PlayerName, NameLength));
    }

    public void EnableTimer() => Timer?.GameObject.SetActive(true);

    public void DisableTimer() => Timer?.GameObject.SetActive(false);

    public void DisableEverything()
    {
        foreach (var pawn in m_Pawns) pawn.DisablePawn();
        DisableTimer();
        if (m_Dice is { } dice)
        {
            dice.DisableDice();
            dice.ResetDice();
        }
    }

    /// <summary>Marker i turns red while i is below <paramref name="skipped"/>, green otherwise.</summary>
    public void ShowSkippedTurns(int skipped)
    {
        for (var i = 0; i < SkipTurnArray.Length; i++)
            if (SkipTurnArray[i]) SkipTurnArray[i].Color = i < skipped ? Red : Green;
    }

    public void SetSkipTurns(int missedTurn, bool shouldShow)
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
        if (shouldShow && missedTurn is >= 1 and <= 3 && _heartPrefab is { } prefab)
        {
            var mark = missedTurn switch { 3 => ThirdTurnSkipped, 2 => SecondTurnSkipped, _ => FirstTurnSkipped };
            if (mark is not null)
            {
                var burst = EngineObject.Instantiate(prefab, mark.Transform.Parent);
                burst.Transform.Position = mark.Transform.Position;
                burst.SetActive(true);
            }
        }
        ServerLudo.SoundManager.instance?.StopPlayingSound(ServerLudo.ClipsName.Timer);
        ServerLudo.SoundManager.instance?.PlaySound(ServerLudo.ClipsName.TurnSkip);
    }
}
