using System.Collections;
using System.Globalization;
using Pelmora.Platform.Tweening;

namespace ServerLudo;

/// <summary>
/// Live joined counts from the counter socket, counted up on the cards: a rise one step per frame, a fall at
/// once; each push runs its own count-up side by side with the others, on the texts as it finds them. A later
/// push for a contest takes over its card from an earlier one still counting, so two pushes never pull a text
/// up and down in turn. The last count of each contest is kept, so a reload shows it at once instead of 0.
/// </summary>
public partial class ListingController
{
    public const string JoinedPrefix = "Joined : <b>";
    public const string JoinedSuffix = "</b>";

    private readonly Dictionary<string, int> lastCounts = [];

    // The push that owns each contest's count-up: only the latest one steps the card.
    private readonly Dictionary<string, long> countOwners = [];
    private long countPushes;

    /// <summary>The last count pushed for a contest, or 0.</summary>
    public int LastCount(string? cid) => cid is not null && lastCounts.TryGetValue(cid, out var n) ? n : 0;

    /// <summary>The count text of a contest card.</summary>
    public static string JoinedText(int count) => JoinedPrefix + Whole(count) + JoinedSuffix;

    /// <summary>A counter push or reply for contest cards.</summary>
    public void SetPlayerCounterData(SubContest<List<CounterData>> responseData)
    {
        var items = responseData.data?.OfType<CounterData>().ToList() ?? [];
        var push = ++countPushes;
        foreach (var item in items)
        {
            lastCounts[item.contestId] = item.playerJoined;
            countOwners[item.contestId] = push;
        }
        StartCoroutine(CountContests(items, push));
    }

    private IEnumerator CountContests(List<CounterData> items, long push)
    {
        for (var again = true; again;)
        {
            again = false;
            foreach (var item in items)
            {
                if (IsDestroyed) yield break;
                if (countOwners.GetValueOrDefault(item.contestId) != push) continue;
                var card = ContestCardOf(item.contestId);
                if (card?.ActivePlayer is not { } label) continue;
                if (!TryReadCount(label.Value, out var shown)) continue;
                var next = item.playerJoined;
                if (item.playerJoined > shown)
                {
                    next = shown + 1;
                    again = true;
                }
                label.Value = JoinedText(next);
                PlacePlayersIcon(card, item.playerJoined);
            }
            if (again) yield return null;
        }
    }

    // The cards in use by contest id (the first card of each): a count-up frame of a thousand contests looks each
    // one up once, instead of scanning every card for each. Made again after the cards were handed contests.
    private readonly Dictionary<string, int> cardOfContest = new(StringComparer.Ordinal);
    private bool cardIndexStale = true;

    /// <summary>The cards were handed other contests: the index is made again on its next use.</summary>
    private void ContestCardsChanged() => cardIndexStale = true;

    private ContestDetails? ContestCardOf(string cid)
    {
        if (cardIndexStale) IndexContestCards();
        if (FoundCard(cid) is { } card) return card;
        // A card changed its contest without the layout (the index is checked on every hit): index once more.
        if (!cardOfContest.ContainsKey(cid)) return null;
        IndexContestCards();
        return FoundCard(cid);
    }

    private ContestDetails? FoundCard(string cid) =>
        cardOfContest.TryGetValue(cid, out var i) && i < contestCardsInUse && i < AllContestDetails.Count && AllContestDetails[i].m_Contest?.cid == cid
            ? AllContestDetails[i]
            : null;

    private void IndexContestCards()
    {
        cardOfContest.Clear();
        for (var i = 0; i < contestCardsInUse && i < AllContestDetails.Count; i++)
            if (AllContestDetails[i].m_Contest?.cid is { } id) cardOfContest.TryAdd(id, i);
        cardIndexStale = false;
    }

    /// <summary>The count a card shows, read back from its text.</summary>
    internal static bool TryReadCount(string? text, out int count) =>
        int.TryParse((text ?? "").Replace(JoinedPrefix, "", StringComparison.Ordinal).Replace(JoinedSuffix, "", StringComparison.Ordinal),
            NumberStyles.Integer, CultureInfo.InvariantCulture, out count);

    /// <summary>A counter push for league cards: entries slider, entries left, and "Contest Full" when full.</summary>
    public void SetPlayerTournamentCounterData(SubContest<List<CounterData>> responseData)
    {
        Utility.myLog("SetPlayerTournamentCounterData");
        StartCoroutine(CountLeagues(responseData.data?.OfType<CounterData>().ToList() ?? []));
    }

    private IEnumerator CountLeagues(List<CounterData> items)
    {
        // Goes on while any league still needs a step (not only the last one looked at).
        for (var again = true; again;)
        {
            again = false;
            foreach (var item in items)
            {
                if (IsDestroyed) yield break;
                var card = AllTournamentDetails.FirstOrDefault(t => t.m_Tournament?.cid == item.contestId);
                if (card?.m_Tournament is not { } league) continue;
                again |= StepLeagueCount(card, league.MaxUsers, item.playerJoined);
            }
            if (again) yield return null;
        }
    }

    /// <summary>One step of a league card towards <paramref name="joined"/>; true when another step is needed.</summary>
    internal static bool StepLeagueCount(TournamentContest_v2 card, int maxUsers, int joined)
    {
        if (card.entriesSlider is { } slider)
        {
            slider.DoKill();
            slider.DoValue(maxUsers == 0 ? 0f : (float)joined / maxUsers, 0.5f);
        }
        if (joined < card.playersJoined)
        {
            // A fall is shown at once, and the card's own count follows it.
            card.playersJoined = joined;
            SetText(card.entriesLeftValue, Whole(maxUsers - joined) + " entries left");
            return false;
        }
        if (joined == card.playersJoined)
        {
            if (joined == maxUsers)
            {
                SetText(card.entryFeesValue, CONTEST_FULL);
                if (card.paymentButton?.GetComponent<Pelmora.Platform.UI.Image>() is { } pay) pay.Color = ColorGrey;
            }
            return false;
        }
        card.playersJoined++;
        SetText(card.entriesLeftValue, Whole(maxUsers - card.playersJoined) + " entries left");
        return true;
    }
}
