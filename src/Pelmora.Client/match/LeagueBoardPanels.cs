using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;
using static ServerLudo.ListingViews;

/// <summary>
/// The league panels a board shows during a league match, drawn by the client in the league screens' look:
/// the prize pool with its rows (the league details reuse the row). They sit below the boards and the lobby
/// that both build them.
/// </summary>
public static class LeagueBoardPanels
{
    // The card, its inks and labels are the listing's (ListingViews), which the league screens share.
    private static readonly Color PrizeInk = Color.FromBytes(35, 151, 70);

    /// <summary>The prize-pool panel, hidden until a league match fills it.</summary>
    public static Tournament_v2PrizePoolManager PrizePool(RectTransform parent)
    {
        var panel = UIObjects.CreatePanel("Tournament_v2PrizePool", parent, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(800, 900), CardColor);
        var manager = panel.GameObject.AddComponent<Tournament_v2PrizePoolManager>();
        manager.FirstPrize = Label("FirstPrize", panel, new(0, -60), new(740, 80), 56, Ink, TextAnchor.MiddleCenter, top: true);
        manager.TotalWinnersAndEntryFees = Label("TotalWinnersAndEntryFees", panel, new(0, -140), new(740, 50), 30, SoftInk, TextAnchor.MiddleCenter, top: true);
        var rows = UIObjects.CreateRect("PrizePoolContainer", panel, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -190), new(0, 0));
        rows.GameObject.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 6; v.ChildAlignment = TextAnchor.UpperCenter; });
        rows.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        manager.PrizePoolContainer = rows;
        var template = UIObjects.Create("Templates", panel);
        manager.tournamentPrizePrefab = PrizeRow(template.RectTransform(), 740);
        template.SetActive(false);
        panel.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>One prize row: the rank on the left, the prize on the right.</summary>
    public static TournamentPrizeBreakup_v2 PrizeRow(RectTransform parent, float width)
    {
        var row = UIObjects.CreatePanel("PrizeRow", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(width, 56), Color.White);
        return row.GameObject.AddComponent<TournamentPrizeBreakup_v2>(r =>
        {
            r.Rank = Label("Rank", row, new(-width / 4, 0), new(width / 2 - 20, 50), 30, Ink, TextAnchor.MiddleLeft);
            r.prize = Label("prize", row, new(width / 4, 0), new(width / 2 - 20, 50), 30, PrizeInk, TextAnchor.MiddleRight);
        });
    }
}

/// <summary>One prize row of a league: its rank label and its prize (the boards' panel and the details' list).</summary>
public class TournamentPrizeBreakup_v2 : Component
{
    public Text? Rank;
    public Text? prize;

    /// <summary>"Rank #1 " for one rank, "Rank #2 -5" for a range (the blank stays before the dash).</summary>
    public static string RankText(Tournament_v2Breakup row) =>
        string.Format(CultureInfo.InvariantCulture, "Rank #{0} ", row.StartRank)
        + (row.EndRank != row.StartRank ? "-" + row.EndRank.ToString(CultureInfo.InvariantCulture) : "");
}

/// <summary>The prize pool panel shown on the boards during a league match.</summary>
public class Tournament_v2PrizePoolManager : Component
{
    public Text? FirstPrize;
    public Text? TotalWinnersAndEntryFees;
    public Transform? PrizePoolContainer;
    public TournamentPrizeBreakup_v2? tournamentPrizePrefab;
    public GamesAssistant? gameData;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    public void SetTournamentPrizeBreakup(List<Tournament_v2Breakup>? rows)
    {
        rows ??= [];
        var total = rows.Sum(r => r.TotalPrize);
        if (FirstPrize) FirstPrize!.Value = ServerLudo.Amount.Rupee + IntegerHelper.ConvertPrizeToText(total);
        if (rows.Count == 0) return;
        var fee = GameData.CurrentlyJoinedTournament_v2?.ja ?? 0;
        if (TotalWinnersAndEntryFees) TotalWinnersAndEntryFees!.Value = rows[^1].EndRank.ToString(CultureInfo.InvariantCulture) + " Winners | Entry fee " + ServerLudo.Amount.Rupee + fee.ToString(CultureInfo.InvariantCulture);
        if (PrizePoolContainer is not null)
        {
            foreach (var child in PrizePoolContainer.Children.ToList())
            {
                child.SetParent(null);
                EngineObject.Destroy(child.GameObject);
            }
            if (tournamentPrizePrefab is not null)
                foreach (var row in rows)
                {
                    var item = EngineObject.Instantiate(tournamentPrizePrefab, PrizePoolContainer);
                    item.GameObject.SetActive(true);
                    if (item.Rank) item.Rank!.Value = TournamentPrizeBreakup_v2.RankText(row);
                    if (item.prize) item.prize!.Value = ServerLudo.Amount.Rupee + row.Prize.ToString(CultureInfo.InvariantCulture);
                }
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }
}

/// <summary>The league stats of a board: moves left and the player's score (written by the boards' league code).</summary>
public class TournamentMatchStats : Component
{
    public Text? MovesLeft;
    public Text? ScoreValue;
}
