/*
 * Turns a listing reply into chips, sections and cards, for the plain listing and the modes
 * listing through the same Layout method. Layout names each contest's filter first, then lays out
 * chips, league sections and, from the next free section on, contest sections; every contest card
 * is filled by SetContestData. It ends with FilterScrollToThis, which decides what is active, and
 * Resize, which measures only active children and therefore has to come after it. Chip taps repeat
 * those last two steps without a new layout. The lists of chips, sections and cards are shared
 * state addressed by position, with chipsInUse and contestCardsInUse marking how much of them is
 * current.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>
/// The layout of a listing reply: filter chips, league sections and cards, contest sections and cards,
/// and the section heights and chip visibility. Chips, sections and cards are reused by position across
/// layouts and created from their templates only when a list is too short; nothing is destroyed.
/// </summary>
public partial class ListingController
{
    public const string AllChip = "All";
    public const string OpenLeagueDetailKey = "openLeagueDetail";
    public const float LeagueSectionSpacing = 50f;

    public RectTransform? FilterParent, ContestTypesParent, ContestParentforModes;
    public GameObject? AllContestforModes;
    public Button? FilterPrefab;
    public ContestType? ContestTypePrefab;
    public ContestDetails? PrefabOfCD, PrefabOfCDModes;
    public TournamentContest_v2? TournamentPrefab;
    public Button? ViewAllButton;
    public GameObject? ViewAllButtonObj;
    public ContentSizeFitter? Fitter;

    public List<Button> AllFilter = [];
    public List<ContestType> AllContestType = [];
    public List<ContestDetails> AllContestDetails = [];
    public List<TournamentContest_v2> AllTournamentDetails = [];
    /// <summary>
    /// True after a plain layout or a tap on "All", false after a modes layout or a tap on another
    /// chip.
    /// </summary>
    public bool AllSelected;
    public string SelectedContestName = "";

    // What the last layout used: chips after "All" and contest cards. Chips and cards beyond them belong
    // to an earlier, longer layout and are neither shown nor counted.
    private int chipsInUse;
    /// <summary>
    /// Set by LayOutContests; the filter, Resize and the counter's card index all stop at this
    /// bound.
    /// </summary>
    private int contestCardsInUse;

    /// <summary>Filter name of a contest: "Practice", "Free", or its players and winners.</summary>
    public static string FilterNameOf(MatchContest c)
    {
        // The name links chips to cards: it is the chip's label, and filtering compares it as
        // text. With ja 0, wa 50 gives "Free" and wa 0 "Practice"; a paid contest with mp 4 and
        // one winner gives "4 Players + 1 Winner".
        if (c.ja == 0) return c.wa == 0 ? "Practice" : "Free";
        var w = c.Winners();
        return c.mp.ToString(CultureInfo.InvariantCulture) + " Players + " + w.ToString(CultureInfo.InvariantCulture) + (w > 1 ? " Winners" : " Winner");
    }

    public void SetListing(SubContest<Listing> result_push) => Layout(result_push, withModes: false);

    public void SetListingForModes(SubContest<Listing> result_push) => Layout(result_push, withModes: true);

    private void Layout(SubContest<Listing> reply, bool withModes)
    {
        // A reply without data is laid out as an empty listing: no contest card stays in use, and
        // Resize then hides the sections left without active children.
        var listing = reply.data ?? new Listing();
        // A reply with holes in its lists is laid out without them.
        var categories = listing.categorisation?.OfType<Categorisation>().ToList() ?? [];
        var contests = listing.match_contest?.OfType<MatchContest>().ToList() ?? [];
        var leagues = listing.league?.OfType<MatchTournament>().ToList() ?? [];

        // Only the matching category sets the header and description; without one, both keep their
        // present text.
        var banner = categories.FirstOrDefault(c => c.catid == (withModes || GameListing == ListingKind.Modes ? "15" : "4"));
        if (banner is not null)
        {
            SetText(withModes ? LeagueHeader : SnakeLeagueHeader, banner.cn);
            SetText(withModes ? LeagueDescription : SnakeLeagueDescription, banner.cm);
        }
        if (withModes)
        {
            if (HeaderAdsContainer is not null)
                foreach (var child in HeaderAdsContainer.Children)
                    if (child.GetComponent<Button>() is { } b) b.Enabled = true;
            if (LudoLeagueButton is not null) LudoLeagueButton.Interactable = true;
            _contestListData = reply;
        }

        AllSelected = !withModes;
        StopUpdate = false;

        // The "All" chip is taken out so that chip k belongs to filter group k. It must be back at
        // index 0 before FilterScrollToThis and Resize, which both count on it being there.
        var allChip = TakeAllChip();
        // Has to run before LayOutChips, which groups by this name, and before any filtering of
        // the cards.
        foreach (var c in contests) c.ContestFilterName = FilterNameOf(c);
        LayOutChips(contests);
        match_contest = contests;

        var sectionsParent = withModes ? ContestParentforModes : ContestTypesParent;
        // Leagues take the first sections; the returned count is the index where the contest
        // sections begin.
        var section = LayOutLeagues(leagues, categories, sectionsParent, withModes);
        LayOutContests(contests, categories, sectionsParent, section, withModes);

        if (!withModes && FilterParent is not null)
        {
            var p = FilterParent.LocalPosition;
            // The x position grows with the number of children: 5 give 270 * 5 + 20 = 1370.
            FilterParent.LocalPosition = new Vector3(270f * FilterParent.ChildCount + 20f, p.Y, 0f);
            MoveScrollToThis(1);
        }
        // Hides contest cards left from a longer layout. This comes before Resize, which would
        // otherwise count them into their sections' heights.
        for (var i = contestCardsInUse; i < AllContestDetails.Count; i++) SetActive(AllContestDetails[i].GameObject, false);
        if (allChip is not null) AllFilter.Insert(0, allChip);
        SetActive(LoadingPanel, false);
        // The blank name with -1 shows all sections, clears the selected name and highlights
        // "All"; Resize then hides the sections that have nothing to show.
        FilterScrollToThis(-1, "");
        Resize();
    }

    /// <summary>Takes the "All" chip out of the chip list (it goes back in first), creating it on the first layout.</summary>
    private Button? TakeAllChip()
    {
        var existing = AllFilter.FirstOrDefault(b => ChipLabel(b)?.Value == AllChip);
        if (existing is not null)
        {
            // Found by label but removed by position, which relies on Layout having inserted this
            // chip at index 0.
            AllFilter.RemoveAt(0);
            return existing;
        }
        var chip = NewChip();
        if (chip is null) return null;
        chip.OnClick.RemoveAllListeners();
        chip.OnClick.AddListener(() =>
        {
            AllSelected = true;
            // Any non-blank text works here. With -1 it makes FilterScrollToThis show the cards in
            // use again, which an earlier chip may have hidden; a blank one would only show the
            // sections.
            FilterScrollToThis(-1, "Hello");
            Resize();
        });
        SetText(ChipLabel(chip), AllChip);
        var rect = chip.RectTransform();
        // Halved once, at creation; later layouts return the existing chip above and never reach
        // this.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X / 2f, rect.SizeDelta.Y);
        return chip;
    }

    private void LayOutChips(List<MatchContest> contests)
    {
        // Chips follow the lowest SortOrder carrying each name: "Free" at 1 and 5 with "Practice"
        // at 3 gives "Free", "Practice".
        var groups = contests.OrderBy(c => c.SortOrder).Select(c => c.ContestFilterName).Distinct().ToList();
        for (var k = 0; k < groups.Count; k++)
        {
            Button? chip;
            if (k < AllFilter.Count) chip = AllFilter[k];
            else
            {
                chip = NewChip();
                if (chip is null) break;
                AllFilter.Add(chip);
            }
            // A reused chip still holds the listener of its former group, which would apply that
            // filter too.
            chip.OnClick.RemoveAllListeners();
            var name = groups[k];
            if (name is not ("Practice" or "Free" or AllChip) && FilterPrefab is not null)
            {
                // Measured from the template and not from the chip, so repeated layouts do not
                // widen it further: a template of 200 gives 330 each time.
                var width = 1.65f * FilterPrefab.RectTransform().SizeDelta.X;
                var rect = chip.RectTransform();
                rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
                if (ChipLabel(chip) is { } label) label.RectTransform().SizeDelta = new Vector2(width, label.RectTransform().SizeDelta.Y);
            }
            // The loop variable is shared by all the lambdas, so without this copy every chip
            // would pass the final value of k.
            var index = k;
            chip.OnClick.AddListener(() =>
            {
                AllSelected = false;
                FilterScrollToThis(index, name);
                Resize();
            });
            SetText(ChipLabel(chip), name);
        }
        // Smaller than the group count when no chip could be created. The "All" chip is out of the
        // list at this point, so it is not counted.
        chipsInUse = Math.Min(groups.Count, AllFilter.Count);
    }

    private Button? NewChip()
    {
        if (FilterPrefab is null || FilterParent is null) return null;
        var chip = GameObject.Instantiate(FilterPrefab, FilterParent);
        chip.GameObject.SetActive(true);
        return chip;
    }

    /// <summary>
    /// Hidden chips must be readable too: Resize looks up their names to decide whether to show
    /// them again.
    /// </summary>
    private static Text? ChipLabel(Button chip) => chip.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>League sections and cards; returns the number of sections used.</summary>
    private int LayOutLeagues(List<MatchTournament> leagues, List<Categorisation> categories, RectTransform? parent, bool withModes)
    {
        if (leagues.Count == 0)
        {
            foreach (var card in AllTournamentDetails) SetActive(card.GameObject, false);
            return 0;
        }
        // Counts the leagues of the whole reply, not of one section. It adds the view-all button
        // and, through isLeagueContainer, changes how Resize computes the height.
        var exactlyThree = leagues.Count == 3;
        var groups = leagues.GroupBy(l => l.catid).ToList();
        var cardIndex = 0;
        for (var j = 0; j < groups.Count; j++)
        {
            var section = SectionAt(j, parent);
            // Without a template or parent for a new section, the sections filled so far are
            // reported, so the contests continue from there.
            if (section is null) return j;
            var category = categories.FirstOrDefault(c => c.catid == groups[j].Key);
            SetText(section.HeaderName, category?.cn ?? "");
            SetText(section.Title, category?.cm ?? "");
            foreach (var league in groups[j].OrderBy(l => l.SortOrder))
            {
                // The index runs on across the groups, so one card list serves all league sections
                // in turn.
                var card = CardAt(AllTournamentDetails, cardIndex++, section.ChildRectTransform, TournamentPrefab);
                if (card is not null) SetTournamentData(card, league);
            }
            var container = section.ChildRectTransform;
            // The mark on the last child stops a repeated layout from adding a second button. The
            // active check matters because SetTournamentData hides leagues whose result time has
            // passed, and a section with none left gets no button.
            if (exactlyThree && container is not null && container.ChildCount > 0 &&
                container.GetChild(container.ChildCount - 1).GetComponent<ViewAllMark>() is null &&
                container.Children.Any(c => c.GameObject.ActiveSelf) && ViewAllButton is not null)
            {
                var viewAll = GameObject.Instantiate(ViewAllButton, container);
                viewAll.GameObject.SetActive(true);
                viewAll.GameObject.AddComponent<ViewAllMark>();
                viewAll.OnClick.RemoveAllListeners();
                viewAll.OnClick.AddListener(LoadLudoLeague);
                ViewAllButtonObj = viewAll.GameObject;
            }
            if (withModes) Utility.myLog("noOfChilds -- " + (container?.ChildCount ?? 0).ToString(CultureInfo.InvariantCulture));
            section.isLeagueContainer = exactlyThree;
            // Set here because Resize reads the spacing back when it computes the section's
            // height.
            if (container?.GetComponent<VerticalLayoutGroup>() is { } stack) stack.Spacing = LeagueSectionSpacing;
        }
        return groups.Count;
    }

    private void LayOutContests(List<MatchContest> contests, List<Categorisation> categories, RectTransform? parent, int firstSection, bool withModes)
    {
        List<MatchContest> collected;
        // A modes reply without categories keeps all contests in reply order. Otherwise contests
        // follow their category's SortOrder, one whose catid matches no category is dropped, and a
        // catid listed twice lays its contests out twice.
        if (withModes && categories.Count == 0) collected = contests;
        else
        {
            collected = [];
            foreach (var category in categories.OrderBy(c => c.SortOrder))
                collected.AddRange(contests.Where(c => c.catid == category.catid));
        }
        // Only matters for cards still to be created; an existing card is reused whatever template
        // it came from.
        var template = withModes && gameId != 5 ? PrefabOfCDModes ?? PrefabOfCD : PrefabOfCD;
        var cardIndex = 0;
        var j = firstSection;
        // Sections follow the contest name, not the category, so contests of two categories with
        // the same cn share one section.
        foreach (var group in collected.GroupBy(c => c.cn))
        {
            var section = SectionAt(j++, parent);
            if (section is null) break;
            SetText(section.HeaderName, group.Key);
            // A contest name that names no category gets an empty title.
            SetText(section.Title, categories.FirstOrDefault(c => c.cn == group.Key)?.cm ?? "");
            foreach (var contest in group.OrderBy(c => c.SortOrder))
            {
                var card = CardAt(AllContestDetails, cardIndex, section.ChildRectTransform, template);
                if (card is null) break;
                // Advanced only once a card is in hand, so the final value is exactly the number
                // of cards filled.
                cardIndex++;
                SetContestData(card, contest);
            }
        }
        contestCardsInUse = cardIndex;
        // Needed besides the call in SetContestData: a layout that fills no card changes the bound
        // as well, and the index depends on it.
        ContestCardsChanged();
    }

    private ContestType? SectionAt(int j, RectTransform? parent)
    {
        // An existing section is returned where it is; the parent is used only for a new one.
        if (j < AllContestType.Count) return AllContestType[j];
        if (ContestTypePrefab is null || parent is null) return null;
        var section = GameObject.Instantiate(ContestTypePrefab, parent);
        section.GameObject.SetActive(true);
        AllContestType.Add(section);
        return section;
    }

    /// <summary>Card number <paramref name="i"/> moved into the container, or a new one from the template when the list is too short.</summary>
    private static T? CardAt<T>(List<T> cards, int i, RectTransform? container, T? template) where T : Component
    {
        if (i < cards.Count)
        {
            // The section may differ from the card's last one, as cards are handed out by
            // position.
            if (container is not null) cards[i].Transform.SetParent(container, false);
            return cards[i];
        }
        if (template is null || container is null) return null;
        var created = GameObject.Instantiate(template, container);
        cards.Add(created);
        return created;
    }

    /// <summary>Places the section column: its local x stays, its y becomes <paramref name="Value"/> + 1.</summary>
    public void MoveScrollToThis(float Value)
    {
        if (ContestTypesParent is null) return;
        ContestTypesParent.LocalPosition = new Vector3(ContestTypesParent.LocalPosition.X, Value + 1f, 0f);
    }

    /// <summary>Applies a filter: a chip index with its name (-1 for "All"), or a section index without one.</summary>
    public void FilterScrollToThis(float Value, string Val)
    {
        // Four cases: (2, "Free") shows the cards in use named "Free", (2, "") shows only section
        // 2, (-1, "") shows all sections, and (-1, "Hello") shows all cards in use. The card cases
        // leave sections alone, so Resize has to follow to hide the empty ones.
        var blank = string.IsNullOrWhiteSpace(Val);
        if (Value != -1 && blank)
            for (var i = 0; i < AllContestType.Count; i++) SetActive(AllContestType[i].GameObject, i == Value);
        else if (Value != -1)
            for (var i = 0; i < contestCardsInUse && i < AllContestDetails.Count; i++)
                SetActive(AllContestDetails[i].GameObject, AllContestDetails[i].m_Contest?.ContestFilterName == Val);
        else if (blank)
            foreach (var section in AllContestType) SetActive(section.GameObject, true);
        else
            for (var i = 0; i < contestCardsInUse && i < AllContestDetails.Count; i++) SetActive(AllContestDetails[i].GameObject, true);

        // Remembered for Resize, which falls back to "All" when the chip of this name is no longer
        // shown.
        SelectedContestName = Val;
        for (var b = 0; b < AllFilter.Count; b++)
        {
            var chip = AllFilter[b];
            var image = chip.GetComponent<Image>();
            // Chip 0 is "All", so filter index 2 highlights chip 3 and -1 highlights chip 0.
            var selected = b == Value + 1;
            if (image is not null)
            {
                image.Sprite = HighlightedButton;
                image.Color = selected ? ColorBlue : Pelmora.Platform.Rendering.Color.White;
            }
            if (ChipLabel(chip) is { } label) label.Color = selected ? Pelmora.Platform.Rendering.Color.White : Pelmora.Platform.Rendering.Color.Black;
        }
    }

    /// <summary>Section heights, and the chips shown: those with a joinable contest of this layout.</summary>
    public void Resize()
    {
        if (Fitter is not null) Fitter.Enabled = false;
        ContestType? last = null;
        foreach (var section in AllContestType)
        {
            var container = section.ChildRectTransform;
            // Only active children count, so filtering must be done before this runs.
            var shown = container?.Children.Where(c => c.GameObject.ActiveSelf).ToList() ?? [];
            var n = shown.Count;
            // Three leagues plus the view-all button make four children; the button is not counted
            // as a full card.
            if (n == 4 && section.isLeagueContainer) n = 3;
            SetActive(section.GameObject, n > 0);
            if (n > 0 && shown[0] is RectTransform first)
            {
                var spacing = container!.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
                // For example, three league cards of height 200 with spacing 50 give 600 + 150 +
                // 150 + 100 = 1000.
                var height = first.SizeDelta.Y * n + 150f + spacing * n + (section.isLeagueContainer ? 100f : 0f);
                var rect = section.RectTransform();
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
            }
            last = section;
        }
        if (last is not null)
        {
            var rect = last.RectTransform();
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + 100f);
        }

        var pressAll = false;
        var inUse = AllContestDetails.Take(contestCardsInUse).ToList();
        for (var b = 1; b < AllFilter.Count; b++)
        {
            var chip = AllFilter[b];
            var name = ChipLabel(chip)?.Value ?? "";
            // A chip needs at least one card in use that carries its name and has LastState set.
            // Chips past chipsInUse keep an old label, so the bound rules them out even if that
            // name matches.
            var show = b <= chipsInUse && inUse.Any(c => c.LastState && c.m_Contest?.ContestFilterName == name);
            SetActive(chip.GameObject, show);
            if (!show && SelectedContestName == name) pressAll = true;
        }
        if (Fitter is not null) Fitter.Enabled = true;
        // Runs the listener of "All", which filters and calls Resize again. That inner call finds
        // the selected name changed to "Hello", so it does not press "All" again.
        if (pressAll && AllFilter.Count > 0) AllFilter[0].OnClick.Invoke();
    }

    /// <summary>Fills one league card.</summary>
    public void SetTournamentData(TournamentContest_v2 VisibleData, MatchTournament ApiData)
    {
        // The card is hidden once the device clock reaches the result time.
        SetActive(VisibleData.GameObject, DeviceClock.Current.Now < UnixTimeStampToDateTime(ApiData.resultTime));

        // EndTime is shared by all league cards and RemainingTime is computed from it, so it must
        // be set right before the text below is made.
        EndTime = UnixTimeStampToDateTime(ApiData.contestStart);
        SetText(VisibleData.entryClosingTimeValue, CountdownFormat.Of(RemainingTime,
            "{0:D2}d | {1:D2}h : {2:D2}m | {3:D2}s", "{0:D2}h | {1:D2}m | {2:D2}s", "{0:D2}m | {1:D2}s"));

        VisibleData.SetTime(ApiData.joinTime, ApiData.endTime, ApiData.resultTime);
        VisibleData.m_Tournament = ApiData;

        if (VisibleData.entriesSlider is not null)
            VisibleData.entriesSlider.Value = ApiData.MaxUsers == 0 ? 0f : (float)ApiData.total_joined / ApiData.MaxUsers;
        SetText(VisibleData.entriesLeftValue, Whole(ApiData.MaxUsers - ApiData.total_joined) + " entries left");
        SetText(VisibleData.totalEntriesValue, Whole(ApiData.MaxUsers) + " entries");
        SetText(VisibleData.winningPercentageValue, Whole(ApiData.wp) + "% Winners");
        SetText(VisibleData.maxEntriesValue, Whole(ApiData.mate) + " entries");
        SetText(VisibleData.firstPrizeValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(ApiData.fw));

        var payImage = VisibleData.paymentButton?.GetComponent<Image>();
        if (ApiData.MaxUsers == ApiData.total_joined)
        {
            SetText(VisibleData.entryFeesValue, CONTEST_FULL);
            if (payImage is not null)
            {
                payImage.Color = ColorGrey;
                payImage.Sprite = VisibleData.whiteButton;
                payImage.PreserveAspect = false;
            }
        }
        else
        {
            if (payImage is not null)
            {
                // Undoes all three settings of the full state, since a reused card may have shown
                // a full league before.
                payImage.Color = Pelmora.Platform.Rendering.Color.White;
                payImage.Sprite = VisibleData.greenButton;
                payImage.PreserveAspect = true;
            }
            SetText(VisibleData.entryFeesValue, ApiData.ja == 0 ? "FREE" : Amount.Rupee + Whole(ApiData.ja));
        }

        // The starting point for StepLeagueCount, which moves this number towards each pushed
        // count one step at a time.
        VisibleData.playersJoined = ApiData.total_joined;
        SetText(VisibleData.prizePoolValue, Amount.Rupee + IntegerHelper.ConvertPrizeToText(ApiData.wa));

        // The button on the card itself, not paymentButton. A card without one is already filled
        // by now, so returning only skips the tap.
        var button = VisibleData.GetComponent<Button>();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.Interactable = ApiData.IsStart;
        button.OnClick.AddListener(() => SaveLeagueDetailOpenData(ApiData));
    }

    /// <summary>A league card tap: remember the league for the league scene and open it.</summary>
    public void SaveLeagueDetailOpenData(MatchTournament cid) => StartCoroutine(SaveLeagueDetailOpenDataRoutine(cid));

    private IEnumerator SaveLeagueDetailOpenDataRoutine(MatchTournament league)
    {
        // The league is stored before the scene change, and the click step is waited for before
        // the scene is loaded.
        PlayerPrefs.SetString(OpenLeagueDetailKey, Json.WritePlainFields(league));
        PlayerPrefs.Save();
        yield return ClickAndCloseCounter(17);
        LoadSceneIfPresent(StringConstants.LudoLeague, async: false);
    }

    /// <summary>
    /// Culture-independent and without separators, because TryReadCount parses the joined count
    /// back from the card's text.
    /// </summary>
    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string? value)
    {
        // A missing text field is skipped, so a card template may leave labels out; a null value
        // clears the label.
        if (text is not null) text.Value = value ?? "";
    }
}

/// <summary>Marks the "view all leagues" button at the end of a league section, so a layout adds it once.</summary>
public sealed class ViewAllMark : Component { }
