/*
 * Builds the lobby's screen from a listing and keeps it current. SetListing lays out chips,
 * sections and cards, and records in chipsInUse and cardsInUse how much of each pool is live;
 * later passes go by those counts. UpdateContestTimer, repeated from Start, refreshes the cards,
 * calls Resize when one opens or closes, and drives the resume through ResumeReRuns. Filtering
 * works in two steps: FilterScrollToThis switches cards or sections on and off, then Resize fits
 * the sections and chips to what is left. GameData.CurrentlyJoinedContest steers all of it: while
 * it has an id, paying, quitting and help are closed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using ServerLudo;
using Color = Pelmora.Platform.Rendering.Color;

namespace Rummy;

/// <summary>
/// The Rummy lobby's screen side: filter chips, category sections and contest cards of a listing, the 0.45 s
/// countdown pass, the resume of a contest joined before the app closed, the back key and the help button.
/// Chips, sections and cards are reused across listings and made from their templates only when too few.
/// </summary>
public sealed partial class GameConfiguration
{
    /// <summary>
    /// Less than half a second, so each whole second is met by two or three passes; ResumeReRuns
    /// needs that to catch its 5 s marks.
    /// </summary>
    public const float TickSeconds = 0.45f;
    public const string AllChip = "All";
    /// <summary>Re-runs of the resume's presence before the lobby gives the contest up.</summary>
    public const int ResumeRetries = 3;
    /// <summary>How long the lobby waits for the joining socket to connect (its connect time-out).</summary>
    public const double JoiningConnectSeconds = 10;

    public static readonly Color ColorBlue = Color.FromBytes(36, 65, 147);
    public static readonly Color ColorOrange = Color.FromBytes(255, 128, 0);
    public static readonly Color ColorGrey = Color.FromBytes(165, 165, 165);
    public static readonly Color ColorGreen = Color.FromBytes(35, 151, 70);
    private static readonly Color Pressed = Color.FromBytes(200, 200, 200);

    /// <summary>
    /// Height allowed for one card when a section is sized, in SizeSection and Resize.
    /// </summary>
    public float Height = 312;
    public Text? ServerTime;
    public List<ContestDetails> AllContestDetails = [];
    public RectTransform? fourPlayerContestList;
    public GameObject? StayHerePanel;
    public GameObject? HelpPanel;
    public PaymentConfirmation? ConfirmationPanel;
    public GameObject? ConfirmationPanelFree;
    public SocketCommunication? m_SocketCommunication;
    public RummyCounterSocket? counterSocket;
    public RummyJoiningSocket? joiningSocket;
    public MyNetworkMenuManager_RMG? MyNetworkMenuInstance;
    public Sprite? GreenButton, JoinedButton, OrangeButton;
    public Sprite? NormalButton, HighlightedButton;
    public GamesAssistant? gameData;
    public Button? FilterPrefab;
    public RectTransform? FilterParent;
    public ContestType? ContestTypePrefab;
    public RectTransform? ContestTypesParent;
    public ContestDetails? PrefabOfCD;
    public List<ContestType> AllContestType = [];
    public List<Button> AllFilter = [];
    public ContentSizeFitter? Fitter;
    public List<MatchContest> match_contest = [];
    /// <summary>
    /// The text given to the last FilterScrollToThis call: empty after a new listing, "Hello" after
    /// the All chip, else the chip's name. Resize uses it to notice that the selected chip has
    /// gone.
    /// </summary>
    public string SelectedContestName = "";
    /// <summary>
    /// Presence re-runs made so far; back to 0 while the joined contest's start is still ahead.
    /// </summary>
    public int retryCounter;
    /// <summary>
    /// Used as a latch, not a time: 1 once the current 5 s mark has been handled, 0 again as soon
    /// as a pass falls outside a mark.
    /// </summary>
    public float LastRanTime;
    public Button? pointRummyButton, dealRummyButton;
    public GameObject? pointRummyBlocker, dealRummyBlocker;

    /// <summary>Runs the lobby's own start (the tick and the layout's insets); false for a table-only scene.</summary>
    public bool LobbyOnStart;

    // Chips after "All" and cards of the last listing; the rest of the pools belong to an older, longer listing.
    private int chipsInUse;
    private int cardsInUse;
    /// <summary>
    /// Once true, ResumeReRuns returns at once, so the give-up panel is not opened again by the
    /// next pass.
    /// </summary>
    private bool resumeGivenUp;

    private GamesAssistant GameData => gameData ?? GamesAssistant.Asset;

    /// <summary>The cards the last listing filled.</summary>
    public IEnumerable<ContestDetails> CardsInUse => AllContestDetails.Take(cardsInUse);

    protected override void Start()
    {
        if (!LobbyOnStart) return;
        LoaderManager.Instance?.EnableLoader();
        Screen.neverSleep = true;
        if (fourPlayerContestList?.GetComponent<VerticalLayoutGroup>() is { } list)
        {
            // Both insets scale with the screen. At 1520 pixels high the top padding is 17.5 cut
            // to 17 and the spacing about -15, which draws the cards closer together.
            list.Padding = new RectOffset(list.Padding.Left, list.Padding.Right, (int)(Screen.height * 0.011513158f), list.Padding.Bottom);
            list.Spacing = Screen.height * -0.009868421f;
        }
        InvokeRepeating(nameof(UpdateContestTimer), 0f, TickSeconds);
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateContestTimer));

    protected override void Update()
    {
        if (!LobbyOnStart || !Input.BackKeyDown) return;
        Utility.myLog("Quit Application");
        Quit();
    }

    /// <summary>
    /// A contest counts as joined by its id, not by being non-null: GiveUpResume keeps the object
    /// and blanks the id.
    /// </summary>
    private static bool Joined(MatchContest? contest) => !string.IsNullOrEmpty(contest?.templateid);

    /// <summary>
    /// Compares ids, not objects, because each listing brings new MatchContest objects for the same
    /// contests.
    /// </summary>
    private bool IsJoinedContest(MatchContest? contest) =>
        contest is not null && Joined(GameData.CurrentlyJoinedContest) && GameData.CurrentlyJoinedContest!.templateid == contest.templateid;

    // ---- laying out a listing

    public void SetListing(SubContest<Listing> result_push)
    {
        // Missing data or lists become empty ones and null entries are dropped, so a reply without
        // contests clears the lobby instead of throwing.
        var listing = result_push.data ?? new Listing();
        var contests = listing.match_contest?.OfType<MatchContest>().ToList() ?? [];
        var categories = listing.categorisation?.OfType<ServerLudo.Categorisation>().ToList() ?? [];

        // Closed first, so that the counter socket can follow the new listing's address; if it
        // still reports a connection, no second one is opened.
        if (counterSocket)
        {
            counterSocket!.CloseSocketStopPing();
            if (!counterSocket.IsSocketConnected) counterSocket.ConnectToServer(listing.socket_url ?? "");
        }
        // From here on the lobby clock follows the device clock from the reply's server time.
        GamesAssistant.ServerTime = result_push.timestamp;
        LobbyClock.LastServerPingTime = LobbyClock.UnixTimeStampToDateTime(result_push.timestamp);

        // The All chip is taken out of AllFilter here and put back at index 0 further down. In
        // between, LayOutChips can match chip k to name k; afterwards name k sits at k + 1.
        var all = TakeAllChip();
        // Names come first because both the chips and the cards read ContestFilterName.
        foreach (var c in contests) c.ContestFilterName = FilterNameOf(c);
        LayOutChips(contests);
        match_contest = contests;

        var cardIndex = 0;
        var sectionIndex = 0;
        // GroupBy yields groups in order of first appearance, so the sections keep the order
        // SectionOrder gave.
        foreach (var group in SectionOrder(contests, categories).GroupBy(c => c.catid))
        {
            var section = SectionAt(sectionIndex++);
            if (section is null) break;
            var category = categories.FirstOrDefault(c => c.catid == group.Key);
            SetText(section.HeaderName, category?.cn);
            SetText(section.Title, category?.cm);
            // Contests without a SortOrder come first, and equal ones keep their listing order.
            foreach (var contest in group.OrderBy(c => c.SortOrder ?? int.MinValue))
            {
                var card = CardAt(cardIndex, section.ChildRectTransform);
                if (card is null) break;
                cardIndex++;
                SetContestData(card, contest);
            }
            SizeSection(section);
        }
        // Set before the filter and Resize calls below, which see the new cards through
        // CardsInUse.
        cardsInUse = cardIndex;
        for (var k = sectionIndex; k < AllContestType.Count; k++) AllContestType[k].GameObject.SetActive(false);

        if (FilterParent is not null)
        {
            var p = FilterParent.LocalPosition;
            // The row's position grows with its number of children: five give 270 × 5 + 20 = 1370.
            FilterParent.LocalPosition = new Vector3(270f * FilterParent.ChildCount + 20f, p.Y, 0f);
        }
        MoveScrollToThis(1);
        for (var i = cardIndex; i < AllContestDetails.Count; i++) AllContestDetails[i].GameObject.SetActive(false);
        if (all is not null) AllFilter.Insert(0, all);
        // Index -1 with a blank name selects All and switches the used sections on; Resize then
        // hides those without a visible card.
        FilterScrollToThis(-1, "");
        Resize();
    }

    /// <summary>
    /// The contests in section order: by category order (stable), each category's contests in listing order.
    /// A contest whose category is not listed has no section; with no categories at all, every contest is
    /// shown in one untitled section rather than none.
    /// </summary>
    public static List<MatchContest> SectionOrder(List<MatchContest> contests, List<ServerLudo.Categorisation> categories)
    {
        if (categories.Count == 0) return contests;
        var ordered = new List<MatchContest>();
        // The Contains test keeps a category that is listed twice from placing its contests twice.
        foreach (var category in categories.OrderBy(c => c.SortOrder))
            ordered.AddRange(contests.Where(c => c.catid == category.catid && !ordered.Contains(c)));
        return ordered;
    }

    /// <summary>The filter name: "Practice" or "Free" for no price, else its players and winners.</summary>
    public static string FilterNameOf(MatchContest c)
    {
        if (c.price == 0) return c.templateid == "1" ? "Practice" : "Free";
        // With mp 6 and total_winners 50, 0.5 × 6 gives 3 and the name "6 Players • 3 Winners";
        // with 17 the product 1.02 rounds to 1 and the word is singular.
        var w = WinnersOf(c);
        return Whole(c.mp) + " Players • " + Whole(w) + (w > 1 ? " Winners" : " Winner");
    }

    /// <summary>Winners of one table: the percentage of the players, rounded, so three and six players name their one winner.</summary>
    public static int WinnersOf(MatchContest c) => (int)MathF.Round(c.total_winners / 100f * c.mp, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Finds the chip by its label and removes it from AllFilter, or makes a new one; the caller
    /// has to insert it again. Null when there is no chip yet and the template or its parent is
    /// missing.
    /// </summary>
    private Button? TakeAllChip()
    {
        var existing = AllFilter.FirstOrDefault(b => ChipLabel(b)?.Value == AllChip);
        if (existing is not null)
        {
            AllFilter.Remove(existing);
            return existing;
        }
        var chip = NewChip();
        if (chip is null) return null;
        chip.OnClick.RemoveAllListeners();
        chip.OnClick.AddListener(() =>
        {
            // Any non-blank text makes FilterScrollToThis switch the cards back on; a blank one
            // would reactivate sections and leave filtered cards hidden. "Hello" also equals no
            // filter name, so the Resize that follows cannot press All once more.
            FilterScrollToThis(-1, "Hello");
            Resize();
        });
        SetText(ChipLabel(chip), AllChip);
        var rect = chip.RectTransform();
        rect.SizeDelta = new Vector2(FilterPrefab!.RectTransform().SizeDelta.X / 2f, rect.SizeDelta.Y);
        return chip;
    }

    /// <summary>
    /// Gives each distinct filter name a chip, in the order of the contests' SortOrder, reusing the
    /// chips already in AllFilter. Expects the All chip to have been taken out.
    /// </summary>
    private void LayOutChips(List<MatchContest> contests)
    {
        var names = contests.OrderBy(c => c.SortOrder ?? int.MinValue).Select(c => c.ContestFilterName).Distinct().ToList();
        var k = 0;
        for (; k < names.Count; k++)
        {
            var chip = k < AllFilter.Count ? AllFilter[k] : NewChip();
            if (chip is null) break;
            if (k >= AllFilter.Count) AllFilter.Add(chip);
            // A reused chip still carries the handler of an earlier listing, with that listing's
            // name and index.
            chip.OnClick.RemoveAllListeners();
            var name = names[k];
            // Longer names get a wider chip: for a template 200 wide, "Free" gets 200 and "6
            // Players • 1 Winner" gets 330.
            var width = FilterPrefab!.RectTransform().SizeDelta.X * (name is "Practice" or "Free" or AllChip ? 1f : 1.65f);
            var rect = chip.RectTransform();
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
            if (ChipLabel(chip) is { } label) label.RectTransform().SizeDelta = new Vector2(width, label.RectTransform().SizeDelta.Y);
            // The loop has a single k that all handlers would share, so each one needs its own
            // copy; without it every chip would select the index at which the loop ended.
            var index = k;
            chip.OnClick.AddListener(() =>
            {
                FilterScrollToThis(index, name);
                Resize();
            });
            SetText(ChipLabel(chip), name);
        }
        // Does not count the All chip; since that one returns to index 0, the live name chips are
        // 1 to chipsInUse.
        chipsInUse = k;
    }

    private Button? NewChip()
    {
        if (FilterPrefab is null || FilterParent is null) return null;
        var chip = EngineObject.Instantiate(FilterPrefab, FilterParent);
        chip.GameObject.SetActive(true);
        return chip;
    }

    /// <summary>
    /// Inactive labels are included because TakeAllChip and Resize also read the names of hidden
    /// chips.
    /// </summary>
    private static Text? ChipLabel(Button chip) => chip.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>
    /// Reuses section k or makes one. New sections go to the end of the list, so calls must come
    /// with k rising by one; that also keeps the used sections at the front, as Take(SectionsInUse)
    /// expects.
    /// </summary>
    private ContestType? SectionAt(int k)
    {
        if (k < AllContestType.Count)
        {
            AllContestType[k].GameObject.SetActive(true);
            return AllContestType[k];
        }
        if (ContestTypePrefab is null || ContestTypesParent is null) return null;
        var section = EngineObject.Instantiate(ContestTypePrefab, ContestTypesParent);
        section.GameObject.SetActive(true);
        AllContestType.Add(section);
        return section;
    }

    /// <summary>
    /// Moves pooled card j under the section, or makes a new one there. It does not show the card:
    /// SetContestData does that from isactive.
    /// </summary>
    private ContestDetails? CardAt(int j, RectTransform? container)
    {
        if (j < AllContestDetails.Count)
        {
            if (container is not null) AllContestDetails[j].Transform.SetParent(container, false);
            return AllContestDetails[j];
        }
        if (PrefabOfCD is null || container is null) return null;
        var card = EngineObject.Instantiate(PrefabOfCD, container);
        AllContestDetails.Add(card);
        return card;
    }

    private void SizeSection(ContestType section)
    {
        var container = section.ChildRectTransform;
        if (container is null) return;
        // A card inside a hidden section is not active in the hierarchy, so there its own flag is
        // counted instead.
        var c = container.Children.Count(t => t.GameObject.ActiveInHierarchy || (t.GameObject.ActiveSelf && !section.GameObject.ActiveInHierarchy));
        var spacing = container.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
        var rect = section.RectTransform();
        // Three cards with a spacing of -15 give 312 × 3 + 130 - 45 = 1021.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, Height * c + 130 + spacing * c);
    }

    // ---- one card

    public void SetContestData(ContestDetails VisibleData, MatchContest ApiData)
    {
        // A card whose contest is inactive is hidden but still filled and counted in cardsInUse,
        // so later passes meet it too.
        VisibleData.GameObject.SetActive(ApiData.isactive);
        VisibleData.m_Contest = ApiData;
        // The waiting and delay times are divided by 1000 and cut to whole numbers: 4500 becomes
        // 4.
        VisibleData.SetTime(MyNetworkMenuManager_RMG.GetRemainingSeconds(ApiData.StartTime, (int)(ApiData.WaitingTime / 1000), (int)(ApiData.DelayTime / 1000), ApiData.cid));
        var price = ApiData.price;
        if (ApiData.discountpercent > 0)
        {
            // The struck-out figure is the price plus the percentage: price 50 with
            // discountpercent 20 shows 60.
            var d = Through(price * ApiData.discountpercent / 100f);
            SetText(VisibleData.Discount, "<s>₹" + Real(price + d));
        }
        else SetText(VisibleData.Discount, "");
        var bonus = ApiData.bonuspercent > 0;
        VisibleData.BonusObject?.SetActive(bonus);
        VisibleData.Bonus?.GameObject.SetActive(bonus);
        SetText(VisibleData.Bonus, bonus ? "Use upto " + Real(ApiData.bonuspercent) + "% Bonus" : "");
        SetText(VisibleData.WinnervsTotal, ApiData.ContestFilterName);
        SetText(VisibleData.ActivePlayer, MyNetworkMenuManager_RMG.JoinedPrefix + "0" + MyNetworkMenuManager_RMG.JoinedSuffix);
        MyNetworkMenuManager_RMG.PlaceCountSymbol(VisibleData, ApiData.total_joined);
        SetText(VisibleData.PrizePool, "₹" + Real(ApiData.pointsvalue));
        SetText(VisibleData.PrizePoolHeaderText, "Point Value");

        var pay = VisibleData.Payment;
        // Reused cards would otherwise keep the handler of the contest they showed before, and one
        // press would open both.
        pay?.OnClick.RemoveAllListeners();
        // One joined contest closes the pay button of every card. This has to be set before
        // SetSomeData, which picks its colour from Interactable.
        var open = !Joined(GameData.CurrentlyJoinedContest);
        if (pay is not null) pay.Interactable = open;
        if (VisibleData.PayButton) VisibleData.PayButton!.Color = open ? ColorGreen : ColorGrey;

        // Has to follow the bonus and prize texts above, because it overwrites them: in this mode
        // the bonus field shows the deal count even when there is no bonus.
        if (ApiData.GameMode == 2)
        {
            VisibleData.BonusObject?.SetActive(true);
            VisibleData.Bonus?.GameObject.SetActive(true);
            SetText(VisibleData.Bonus, "Deal : " + Whole(ApiData.round));
            SetText(VisibleData.PrizePoolHeaderText, "Prize");
            SetText(VisibleData.PrizePool, "₹" + ApiData.wa.ToString(CultureInfo.InvariantCulture));
        }
        var joined = IsJoinedContest(ApiData);
        if (joined && pay is not null) JoinedColours(pay);

        // The joined look and the socket connection are for a start that is still ahead. A joined
        // contest whose start has passed, or cannot be read, gets the ordinary look below.
        if (joined && JoinedContestStore.TryReadStart(GameData.JoinedContestStart, out var start) &&
            LobbyClock.GetEpochTime(start) > LobbyClock.GetEpochTime(MyNetworkMenuManager_RMG.ServerRunningTimer))
        {
            Utility.myLog("Joined a Game staring at : " + GameData.JoinedContestStart);
            MarkJoined(VisibleData);
            joiningSocket?.ConnectToJoiningServer();
        }
        else SetSomeData(VisibleData, ApiData);

        pay?.OnClick.AddListener(() => EnableConfirmationPanel(ApiData));
        // The Rummy card offers no prize breakup: the shared card's button would do nothing, so it is not shown.
        if (VisibleData.PrizeDistibution is { } prize)
        {
            prize.OnClick.RemoveAllListeners();
            prize.GameObject.SetActive(false);
        }
    }

    public void SetSomeData(ContestDetails VisibleData, MatchContest ApiData)
    {
        var image = VisibleData.PayButton;
        var joined = IsJoinedContest(ApiData);
        // A card without a pay button counts as interactable, so it keeps its blue, green or
        // orange image.
        var interactable = VisibleData.Payment?.Interactable ?? true;
        var paid = ApiData.price != 0;
        if (image)
        {
            image!.Sprite = paid ? GreenButton : OrangeButton;
            // The first match wins: blocked is grey, then joined blue, paid green and free orange.
            // The sprite depends on the price alone.
            image.Color = !interactable ? ColorGrey : joined ? ColorBlue : paid ? ColorGreen : ColorOrange;
        }
        // A zero-price practice contest ("1") reads PRACTICE; every other zero-price contest is free to play.
        SetText(VisibleData.Prize, paid ? "₹" + Real(ApiData.price) : ApiData.templateid == "1" ? "PRACTICE" : "FREE");
    }

    /// <summary>
    /// Writes over the price text and the button's colour, so it must run after whatever set them.
    /// </summary>
    private void MarkJoined(ContestDetails card)
    {
        if (card.PayButton)
        {
            card.PayButton!.Sprite = JoinedButton;
            card.PayButton.Color = ColorBlue;
        }
        SetText(card.Prize, "Joined");
    }

    /// <summary>
    /// Both callers have already made the button non-interactable, so DisabledColor is the tint
    /// that shows; the light grey there keeps the blue of a joined card visible.
    /// </summary>
    private static void JoinedColours(Button pay)
    {
        pay.Colors = pay.Colors with
        {
            NormalColor = Color.White, PressedColor = Color.White, SelectedColor = Color.White,
            HighlightedColor = Pressed, DisabledColor = Pressed, ColorMultiplier = 1f,
        };
    }

    // ---- the countdown pass

    public void UpdateContestTimer()
    {
        if (!StaticUrlScript.isProd && ServerTime)
            ServerTime!.Value = LocalTimeText.Write(LobbyClock.UnixTimeStampToDateTime(GamesAssistant.ServerTime)) + "\n" + LocalTimeText.Write(MyNetworkMenuManager_RMG.ServerRunningTimer);
        // Changes are gathered and answered by one Resize after the loop, however many cards
        // opened or closed in this pass.
        var resize = false;
        var menu = MyNetworkMenuInstance;
        foreach (var card in CardsInUse)
        {
            var open = card.UpdateTimer(out var below1, out _);
            card.Loader?.SetActive(below1);
            if (open != card.LastState)
            {
                // A card that has just closed shows its loader even if below1 is false.
                if (!open) card.Loader?.SetActive(true);
                card.LastState = open;
                resize = true;
            }
            if (!below1) continue;
            // Neither panel may be showing already, so the start panel is raised once and does not
            // cover a resume that is syncing.
            if (IsJoinedContest(card.m_Contest) && menu is not null && !Shown(menu.GameSyncingPanel) && !Shown(menu.GameStartingPanel))
            {
                Utility.myLog("Enable Game Start Panel");
                menu.GameStartingPanel?.SetActive(true);
                StayHerePanel?.SetActive(false);
            }
            // Closes the confirmation of a contest whose below1 is set. The same object matches
            // even without an id; after a new listing the objects differ, and equal non-empty ids
            // match instead.
            if (card.m_Contest is not null && ReferenceEquals(card.m_Contest, GameData.SelectedContest) || card.m_Contest?.templateid is { Length: > 0 } id && id == GameData.SelectedContest?.templateid)
                ConfirmationPanel?.GameObject.SetActive(false);
        }
        if (resize) Resize();
        ResumeReRuns();
    }

    private static bool Shown(GameObject? panel) => panel is not null && panel.ActiveSelf;

    /// <summary>
    /// Repeats the presence request for a contest whose start has passed, until the joining socket
    /// reports an answer. With the counter at 0, re-runs fall 5, 10 and 15 seconds after the start,
    /// and at 20 the lobby gives up.
    /// </summary>
    private void ResumeReRuns()
    {
        var joined = GameData.CurrentlyJoinedContest;
        if (!Joined(joined) || resumeGivenUp || joiningSocket is null || joiningSocket.isPresenceResponseReceived) return;
        if (!JoinedContestStore.TryReadStart(GameData.JoinedContestStart, out var start))
        {
            // A start that cannot be read can never be resumed: forget the contest here and in the store alike.
            Utility.myLogWarning("the joined contest's start cannot be read: the joined contest is cleared");
            GameData.CurrentlyJoinedContest = null;
            SocketCommunication.DeleteContest();
            return;
        }
        var now = MyNetworkMenuManager_RMG.ServerRunningTimer;
        if (start > now)
        {
            retryCounter = 0;
            return;
        }
        var x = (long)Math.Floor((now - start).TotalSeconds);
        // Acts in seconds 5, 10, 15 and so on. Passes at 5.0, 5.45 and 5.9 all see x = 5: the
        // first sets the latch, the others stop at it, and the pass at 6.35 clears it.
        if (x <= 0 || x % 5 != 0)
        {
            LastRanTime = 0;
            return;
        }
        if (LastRanTime != 0) return;
        LastRanTime = 1;
        if (retryCounter >= ResumeRetries)
        {
            GiveUpResume();
            return;
        }
        retryCounter++;
        Utility.myLog("After 5 seconds Delay " + LocalTimeText.Write(now));
        ConnectToJoiningSocket();
        Utility.myLog("On Presence from Local");
    }

    /// <summary>
    /// Three re-runs went unanswered: the presence failure's road. The contest is forgotten and the player
    /// told; either choice reloads the lobby.
    /// </summary>
    private void GiveUpResume()
    {
        resumeGivenUp = true;
        Utility.myLogWarning("the joined contest's presence went unanswered " + Whole(ResumeRetries) + " times: given up");
        MyNetworkMenuInstance?.GameStartingPanel?.SetActive(false);
        MyNetworkMenuInstance?.GameSyncingPanel?.SetActive(false);
        // Blanking the id makes Joined false for all who hold this object; DeleteContest does the
        // same for the stored copy, which would otherwise be resumed at the next load.
        if (GameData.CurrentlyJoinedContest is { } joined) joined.templateid = null!;
        SocketCommunication.DeleteContest();
        joiningSocket?.StopTimedRoutines();
        LoaderManager.Instance?.OpenConfirmationPanel(ReloadLobby, ReloadLobby);
    }

    private void ReloadLobby()
    {
        if ((m_SocketCommunication ?? SocketCommunication.Instance) is { } client) client.ReloadScene();
        else SceneManager.LoadSceneAsync(StringConstants.Rummy);
    }

    // ---- filters and sizes

    public void MoveScrollToThis(float Value)
    {
        if (ContestTypesParent is null) return;
        ContestTypesParent.LocalPosition = new Vector3(ContestTypesParent.LocalPosition.X, Value + 1f, 0f);
    }

    /// <summary>
    /// Value is the chip's index without All, and -1 means All. A blank name works on whole
    /// sections, any other on single cards. The method leaves section heights as they are, so the
    /// chip handlers call Resize afterwards.
    /// </summary>
    public void FilterScrollToThis(float Value, string Val)
    {
        var blank = string.IsNullOrWhiteSpace(Val);
        if (Value != -1 && blank)
            for (var i = 0; i < AllContestType.Count; i++) AllContestType[i].GameObject.SetActive(i == Value);
        else if (Value != -1)
        {
            foreach (var card in CardsInUse)
            {
                var c = card.m_Contest;
                if (c is null) continue;
                // Cards that have closed (LastState false) are left alone in both branches, so a
                // filter does not bring an expired contest back.
                if (c.ContestFilterName == Val && card.LastState && c.isactive) card.GameObject.SetActive(true);
                else if (card.LastState && c.ContestFilterName != Val) card.GameObject.SetActive(false);
            }
        }
        else if (blank)
            foreach (var section in AllContestType.Take(SectionsInUse)) section.GameObject.SetActive(true);
        else
            foreach (var card in CardsInUse)
                if (card.LastState && card.m_Contest?.isactive == true) card.GameObject.SetActive(true);

        SelectedContestName = Val;
        for (var b = 0; b < AllFilter.Count; b++)
        {
            var chip = AllFilter[b];
            // The +1 skips the All chip at index 0: Value 2 highlights AllFilter[3], and -1
            // highlights All.
            var selected = b == Value + 1;
            if (chip.GetComponent<Image>() is { } image)
            {
                image.Sprite = selected ? HighlightedButton : NormalButton;
                image.Color = selected ? ColorBlue : Color.White;
            }
            if (ChipLabel(chip) is { } label) label.Color = selected ? Color.White : Color.Black;
        }
    }

    /// <summary>
    /// Counts sections that hold a card of the current listing, visible or not, so a section
    /// emptied by a filter can still be shown again.
    /// </summary>
    private int SectionsInUse => AllContestType.Count(s => s.ChildRectTransform?.Children.Any(c => CardsInUse.Any(card => ReferenceEquals(card.Transform, c))) == true);

    /// <summary>
    /// Hides sections without a visible card, sizes the rest and shows the chips that still have an
    /// open contest. Needed after each change to which cards are visible.
    /// </summary>
    public void Resize()
    {
        if (Fitter is not null) Fitter.Enabled = false;
        ContestType? last = null;
        foreach (var section in AllContestType.Take(SectionsInUse))
        {
            var container = section.ChildRectTransform;
            // Counts each card's own flag, because cards in a hidden section are inactive in the
            // hierarchy and the section could not come back.
            var b = container?.Children.Count(c => c.GameObject.ActiveSelf) ?? 0;
            section.GameObject.SetActive(b > 0);
            if (b == 0) continue;
            var spacing = container!.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
            var rect = section.RectTransform();
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, Height * b + 130 + spacing * b);
            last = section;
        }
        if (last is not null)
        {
            // The last visible section gets 100 units more, as room at the end of the list.
            var rect = last.RectTransform();
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + 100);
        }
        var pressAll = false;
        for (var b = 1; b < AllFilter.Count; b++)
        {
            var chip = AllFilter[b];
            var name = ChipLabel(chip)?.Value ?? "";
            // Tests LastState, not visibility: cards hidden by the present filter still keep their
            // own chip on show.
            var show = b <= chipsInUse && CardsInUse.Any(c => c.LastState && c.m_Contest?.ContestFilterName == name);
            chip.GameObject.SetActive(show);
            if (!show && SelectedContestName == name) pressAll = true;
        }
        if (Fitter is not null) Fitter.Enabled = true;
        // The selected filter has no open contest left, so All is pressed, which calls Resize
        // again. That inner call ends here, since the selected name is then "Hello".
        if (pressAll && AllFilter.Count > 0) AllFilter[0].OnClick.Invoke();
    }

    public void SetButtonsAccessablity(bool status)
    {
        if (pointRummyButton) pointRummyButton!.Interactable = status;
        if (dealRummyButton) dealRummyButton!.Interactable = status;
        pointRummyBlocker?.SetActive(!status);
        dealRummyBlocker?.SetActive(!status);
    }

    // ---- resume

    public void setJoinedContestData()
    {
        Utility.myLog("Joined Contest--:>" + PlayerPrefs.GetString(SocketCommunication.JoinedContest, SocketCommunication.NoContest));
        // None stored, the stored "none", or a text that is no contest: nothing is joined.
        if (JoinedContestStore.Load() is not { } contest) return;
        GameData.JoinedContestStart = contest.JoinedContestStart;
        GameData.CurrentlyJoinedContest = contest;
        Utility.myLog("CurrentlyJoinedContest time is " + contest.JoinedContestStart);
        Utility.myLog("Currently Server time is " + LocalTimeText.Write(MyNetworkMenuManager_RMG.ServerRunningTimer));
        // Nothing to resume yet. A start still ahead is left to the countdown pass, and an
        // unreadable one is cleared there by ResumeReRuns.
        if (!JoinedContestStore.TryReadStart(contest.JoinedContestStart, out var start) || start > MyNetworkMenuManager_RMG.ServerRunningTimer) return;
        Utility.myLog("ConnectToSocket Contest Time passed");
        MyNetworkMenuInstance?.GameSyncingPanel?.SetActive(true);
        ConnectToJoiningSocket();
    }

    public void ConnectToJoiningSocket() => StartCoroutine(ResumePresence());

    /// <summary>
    /// Connects the joining socket, waits a frame at a time until it is up, then asks for the
    /// presence of the joined contest. It ends silently on a time-out.
    /// </summary>
    private IEnumerator ResumePresence()
    {
        var socket = joiningSocket;
        if (socket is null) yield break;
        socket.ConnectToJoiningServer();
        // Bounded by the socket's own connect time-out: the next 5 s mark tries again.
        var until = LobbyClock.MonotonicNow + JoiningConnectSeconds;
        while (!socket.IsSocketConnected)
        {
            if (!socket || LobbyClock.MonotonicNow > until) yield break;
            yield return null;
        }
        // Read after the wait, because the contest may have been cleared while the socket was
        // connecting.
        var joined = GameData.CurrentlyJoinedContest;
        if (joined is null) yield break;
        socket.OnPresenceLocal(new ServerLudo.Data { contestId = joined.templateid, timeSlot = joined.timeSlot });
    }

    // ---- leaving and help

    public void Quit()
    {
        // While a contest is joined the player gets the notice instead of leaving; the back key
        // comes through here too.
        if (Joined(GameData.CurrentlyJoinedContest))
        {
            StayHerePanel?.SetActive(true);
            return;
        }
        MyNetworkMenuManager_RMG.SendNativeData(false);
        UnloadApp();
    }

    public void UnloadApp()
    {
        Utility.myLog("UnloadApp : ");
        // A failure of the host call is logged and goes no further, so the lobby keeps running.
        try { Pelmora.Platform.Host.HostBridge.Activity.Call("UnloadAppByNative"); }
        catch (Exception e) { Utility.myLog("UnloadAppByNative not delivered: " + e.Message); }
    }

    public void OpenHelpPanel()
    {
        if (Joined(GameData.CurrentlyJoinedContest))
        {
            StayHerePanel?.SetActive(true);
            return;
        }
        HelpPanel?.SetActive(true);
    }

    public static int GetRemainingSeconds(long ContestStartTime, int WaitingTime, int Delay, string? cid) =>
        MyNetworkMenuManager_RMG.GetRemainingSeconds(ContestStartTime, WaitingTime, Delay, cid);

    /// <summary>Seconds from 1970-01-01 00:00 to the wall reading of <paramref name="Time"/> (its zone ignored).</summary>
    public static double GetEpochTime(DateTime Time) => (Time - new DateTime(1970, 1, 1)).TotalSeconds;

    // ---- text helpers

    /// <summary>A single-precision figure through its text form (at most seven significant digits).</summary>
    public static float Through(float value) => float.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture writes 2.5 with a point whatever the device's language.
    /// </summary>
    public static string Real(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null value clears the label, so a reused card or an untitled section does not keep its old
    /// text; a missing label is skipped.
    /// </summary>
    private static void SetText(Text? text, string? value)
    {
        if (text is not null) text.Value = value ?? "";
    }
}
