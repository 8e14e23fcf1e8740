using System.Globalization;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The result panel shared by the match screens: the won or lost header, the date, the game id, the coin
/// line, one row per player, the spin-wheel offer and the Home button. The header reports the match's coin
/// change to the host once every text is set, so a failing host call leaves no half-filled header.
/// </summary>
public partial class ResultDetails : Component
{
    public const string WonText = "You Won";
    public const string LostText = "You Lost";

    public Text? Header;
    public Image? HeaderImage;
    public Sprite? WonPicture;
    public Sprite? LostPicture;
    /// <summary>The header's colour of a win, and of any other end.</summary>
    public Color WonScoreColor = Color.FromBytes(253, 202, 22);
    public Color DefaultScoreColor = Color.FromBytes(253, 255, 255);
    public Text? DateText;
    public Text? GameIdText;
    public GameObject? CoinLine;
    public Image? CoinLineImage;
    public Text? CoinText;
    public PlayerStats[] PlayerDetails = [];

    /// <summary>Rank, prize and state of each row, beside what <see cref="PlayerStats"/> shows.</summary>
    public Text?[] RankTexts = [];
    public Text?[] PrizeTexts = [];
    public Text?[] StateTexts = [];

    public GameObject? SpinWinCoin;
    public Button? GotoHome;

    /// <summary>Whether the next header reports the coin change to the host (a result shown again must not report twice).</summary>
    public bool ReportsCoinChange = true;

    /// <summary>Each time the result shows, the run log names the game it belongs to.</summary>
    protected override void OnEnable() => Utility.myLog("Result Screen Enabled for GameId -->" + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture));

    public void SetResultPageData(bool won, string dateText, string gameIdText, bool showCoinLine, float winningAmount, int entryAmount)
    {
        if (Header)
        {
            Header!.Value = won ? WonText : LostText;
            Header.Color = won ? WonScoreColor : DefaultScoreColor;
        }
        if (HeaderImage) HeaderImage!.Sprite = won ? WonPicture : LostPicture;
        if (DateText) DateText!.Value = dateText;
        if (GameIdText) GameIdText!.Value = "Game ID : #<color=#FFFFFF>" + gameIdText + "</color>";
        SpinWinCoin?.SetActive(true);
        CoinLine?.SetActive(showCoinLine);
        var change = winningAmount - entryAmount;
        if (showCoinLine)
        {
            if (CoinLineImage) CoinLineImage!.Sprite = won ? WonPicture : LostPicture;
            if (CoinText) CoinText!.Value = "YOU WON " + winningAmount.ToString(CultureInfo.InvariantCulture) + " COINS";
        }
        if (ReportsCoinChange && (showCoinLine || change != 0)) NativeFunction.UpdateCoins(change);
    }

    /// <summary>Row <paramref name="index"/> shows <paramref name="player"/>; false when the panel has no such row.</summary>
    public bool ShowRow(int index, PlayerData player)
    {
        if (index < 0 || index >= PlayerDetails.Length) return false;
        var row = PlayerDetails[index];
        row.GameObject.SetActive(true);
        row.SetData(player.imgUrl, player.rank, player.name, player.score, player.state, player.prize);
        Fill(RankTexts, index, "#" + player.rank.ToString(CultureInfo.InvariantCulture));
        Fill(PrizeTexts, index, player.prize.ToString(CultureInfo.InvariantCulture));
        Fill(StateTexts, index, StateLabel(player.state));
        return true;
    }

    /// <summary>Hides the rows from <paramref name="count"/> on.</summary>
    public void HideRowsFrom(int count)
    {
        for (var i = Math.Max(0, count); i < PlayerDetails.Length; i++) PlayerDetails[i].GameObject.SetActive(false);
    }

    public static string StateLabel(PlayerState state) => state switch
    {
        PlayerState.WON => "Won",
        PlayerState.LOST => "Lost",
        PlayerState.EXIT => "Left",
        PlayerState.AUTOEXIT => PlayerStats.AutoExitText,
        _ => "Playing",
    };

    private static void Fill(Text?[] texts, int index, string value)
    {
        if (index < texts.Length && texts[index] is { } text) text.Value = value;
    }
}
