using System.Globalization;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace SnakeAndLadder;

/// <summary>The result screen's content: badge, instruction, game id and one row per player.</summary>
public class FinalPageDetailSL : Component
{
    public Image? Win_Loss;
    public Text? InstructionText;
    public Text? GameId;
    public List<PlayerStatSL> PlayerDetails = [];
}

/// <summary>One result row: rank, name, prize, or the reason a player left.</summary>
public class PlayerStatSL : Component
{
    public const int LongName = 16;
    // A deep red: the full red reads at 3:1 on the row's light fill.
    private static readonly Color ExitRed = Color.FromBytes(180, 0, 0);

    public Image? m_PlayerImage;
    public Text? m_PlayerName, m_PlayerRank, m_PlayerScore, m_PlayerPrize;
    public GameObject? m_PlayerTrophy;

    public void SetData(int rank, string name, int score, PlayerState state, float prize)
    {
        _ = score; // the score is not shown
        if (m_PlayerPrize)
        {
            m_PlayerPrize!.Value = "₹" + prize.ToString(CultureInfo.InvariantCulture);
            m_PlayerPrize.GameObject.SetActive(true);
        }
        m_PlayerTrophy?.SetActive(false);
        if (rank >= 1 && m_PlayerRank) m_PlayerRank!.Value = "#" + rank.ToString(CultureInfo.InvariantCulture);
        NameLabel.Show(m_PlayerName, ShownName(name));
        switch (state)
        {
            case PlayerState.WON when prize == 0:
                m_PlayerTrophy?.SetActive(true);
                m_PlayerPrize?.GameObject.SetActive(false);
                break;
            case PlayerState.LOST:
                if (m_PlayerPrize) m_PlayerPrize!.Value = "-";
                break;
            case PlayerState.EXIT:
                Out("Exit");
                break;
            case PlayerState.AUTOEXIT:
                Out("3 Skips");
                break;
        }
    }

    private void Out(string reason)
    {
        if (m_PlayerScore)
        {
            m_PlayerScore!.Value = reason;
            m_PlayerScore.Color = ExitRed;
            m_PlayerScore.GameObject.SetActive(true);
        }
        if (m_PlayerPrize) m_PlayerPrize!.Value = "-";
        m_PlayerTrophy?.SetActive(false);
    }

    /// <summary>A name of 16 characters or more: its first letter upper-cased, the next 15 characters and "..." (16 shown).</summary>
    public static string ShownName(string name)
    {
        if (name.Length < LongName) return name;
        var first = name[..1].Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
        return string.Concat(first, name.AsSpan(1, LongName - 1), "...");
    }
}

/// <summary>The two rules pages.</summary>
public class RulesControllerSL : Component
{
    public GameObject? Rules1, Rules2;

    public void openRulePage1()
    {
        Rules1?.SetActive(true);
        Rules2?.SetActive(false);
    }

    public void openRulePage2()
    {
        Rules2?.SetActive(true);
        Rules1?.SetActive(false);
    }

    public void CloseBothPage()
    {
        Rules1?.SetActive(false);
        Rules2?.SetActive(false);
    }
}
