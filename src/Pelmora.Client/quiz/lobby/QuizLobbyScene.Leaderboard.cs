/*
 * Builds the counter socket and the hidden leaderboard panel, and puts a leaderboard button on
 * each of the two free cards. The step runs inside the lobby build, after the free cards exist,
 * because it narrows and moves their join buttons. One counter is shared by the lobby controller
 * and the joining socket, and it reaches the panel through the board component. The board receives
 * the podium texts, a recycling list with its row template, and an empty view for each of the two
 * areas. The panel starts hidden.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;
using UIObjects = Pelmora.Platform.UI.UI;

/// <summary>The quiz lobby's counter socket and its leaderboard panel: podium, list and their empty views, and the cards' leaderboard buttons.</summary>
public static partial class QuizLobbyScene
{
    public const float LeaderboardRowHeight = 110f;

    /// <summary>
    /// Each podium colour paints both the badge and the rank text of its place.
    /// </summary>
    private static readonly Color PodiumFirst = Color.FromBytes(245, 185, 40);
    private static readonly Color PodiumSecond = Color.FromBytes(190, 200, 215);
    private static readonly Color PodiumThird = Color.FromBytes(205, 127, 50);
    /// <summary>
    /// Slightly translucent (250 of 255), so the lobby scenario blends it over the page background
    /// to get the colour it expects on screen.
    /// </summary>
    internal static readonly Color LeaderboardBackdrop = Color.FromBytes(12, 16, 36, 250);

    private static void Leaderboard(QuizContestListing listing, JoiningSocketQuiz joining, Transform root)
    {
        // The counter sits on its own object outside the panel, so hiding the panel does not
        // deactivate it.
        var counter = new GameObject("CounterSocketQuiz").AddComponent<CounterSocketQuiz>();
        counter.lisitingController = listing;
        listing.counterSocketQuiz = counter;
        joining.counterSocketQuiz = counter;

        // Both join buttons must already be set on the listing; with a null one the helper returns
        // null and the card gets no leaderboard button.
        listing.FreeContestLeaderBoard = CardLeaderboardButton(listing.JoinFreeContest, "FreeContestLeaderBoard");
        listing.PracticeContestLeaderBoard = CardLeaderboardButton(listing.JoinPracticeContest, "PracticeContestLeaderBoard");

        var panel = FullPanel("LeaderboardPanel", root, LeaderboardBackdrop);
        var t = panel.Transform;
        var board = panel.AddComponent<LeaderBoardManager>();
        counter.leaderBoard = board;
        Label("LeaderboardTitle", t, 0, 40, 700, 80, "LEADERBOARD", 52, Gold);
        var back = Button("LeaderboardBack", t, -440, 40, 160, 80, "Back", Back, 34);
        back.OnClick.AddListener(listing.onContestDetailBackButton);

        var podium = Place("LeaderBoardRankDetails", t, 0, 150, 1000, 430);
        board.LeaderBoardRankDetails = podium.GameObject;
        (board.SecondRankName, board.SecondRank, board.SecondPrize, board.SecondRankNameFirstChar) = PodiumPlace(podium, "Second", -330, 40, PodiumSecond);
        (board.FirstRankName, board.FirstRank, board.FirstPrize, board.FirstRankNameFirstChar) = PodiumPlace(podium, "First", 0, 0, PodiumFirst);
        (board.ThirdRankName, board.ThirdRank, board.ThirdPrize, board.ThirdRankNameFirstChar) = PodiumPlace(podium, "Third", 330, 70, PodiumThird);
        // Covers the same rectangle as the podium and is created later, so it draws over the
        // podium while both are active.
        var emptyPodium = Box("EmptyLeaderBoardRankDetails", t, 0, 150, 1000, 430, Card);
        Label("Text", emptyPodium, 0, 150, 900, 130, "No results for you yet", 44, Muted);
        board.EmptyLeaderBoardRankDetails = emptyPodium.GameObject;

        var listView = Place("LeaderboardListMain", t, 0, 610, 1000, 1280);
        // Anchored to the top edge with a top pivot, so added height extends downwards and the
        // first row stays at the top.
        var content = UIObjects.CreateRect("Content", listView, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        listView.GameObject.AddComponent<RectMask2D>();
        listView.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = listView; s.Horizontal = false; });
        var cell = LeaderboardCell(t);
        // A row takes 110 plus 8 spacing, 118 in all, so the 1280 high view holds ten full rows
        // and part of an eleventh.
        var recycling = listView.GameObject.AddComponent<RecyclingList>(r => { r.Prototype = cell.GameObject; r.ItemHeight = LeaderboardRowHeight; r.Spacing = 8; });
        board.recyclableDataSource = listView.GameObject.AddComponent<RecyclableDataSourceQuiz>(d => d._recyclableScrollRect = recycling);
        board.LeaderboardListMain = listView.GameObject;
        var emptyList = Place("EmptyLeaderboardListMain", t, 0, 610, 1000, 600);
        Label("Text", emptyList, 0, 120, 900, 200, "Join this quiz to see where you rank.\nThe leaderboard fills as games finish.", 38, Light);
        board.EmptyLeaderboardListMain = emptyList.GameObject;
        panel.SetActive(false);
    }

    /// <summary>A "LEADERBOARD" button beside a free card's own button, which moves over to make room.</summary>
    private static Button? CardLeaderboardButton(Button? join, string name)
    {
        // Without a button, a parent card or a rectangle to resize, nothing is moved and no button
        // is made.
        if (join?.GameObject.Transform.Parent is not { } card || join.GameObject.Transform is not RectTransform rt) return null;
        // Anchored positions count upwards, while the helpers take y downwards from the top, so
        // -180 becomes 180 and the new button lines up with the old one.
        var y = -rt.AnchoredPosition.Y;
        // Centres at -115 and 115 with widths of 210 leave a gap of 20 between the two buttons.
        rt.AnchoredPosition = new Vector2(-115, rt.AnchoredPosition.Y);
        rt.SizeDelta = new Vector2(210, rt.SizeDelta.Y);
        return Button(name, card, 115, y, 210, rt.SizeDelta.Y, "LEADERBOARD", Back, 28);
    }

    /// <summary>
    /// Builds one place whose y lowers the column and shortens its step by the same amount, so the
    /// steps share a base line: 310 + 110 = 420 for first, 40 + 310 + 70 = 420 for second. Keep y
    /// below 110, or the step has no height. The caller unpacks the tuple by position, so its order
    /// matters.
    /// </summary>
    private static (Text name, Text rank, Text prize, Text initial) PodiumPlace(Transform podium, string place, float x, float y, Color colour)
    {
        var column = Place(place + "Place", podium, x, y, 320, 420 - y);
        // The lobby scenario finds badges by this name, such as "FirstBadge", and also looks up
        // "FirstRank".
        var badge = Box(place + "Badge", column, 0, 0, 140, 140, colour);
        var initial = Label(place + "RankNameFirstChar", badge, 0, 20, 140, 100, "", 64, Ink);
        var rank = Label(place + "Rank", column, 0, 150, 320, 50, "", 36, colour);
        var name = Label(place + "RankName", column, 0, 200, 320, 50, "", 32, Light);
        var prize = Label(place + "Prize", column, 0, 250, 320, 50, "", 34, Gold);
        Box(place + "Step", column, 0, 310, 300, 110 - y, Card);
        return (name, rank, prize, initial);
    }

    /// <summary>
    /// Builds the row template the recycling list takes as its prototype, with the text and image
    /// references its data component needs.
    /// </summary>
    private static LeaderBoardQuizData LeaderboardCell(Transform parent)
    {
        var cell = UIObjects.CreatePanel("LeaderBoardQuizData", parent, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(1000, LeaderboardRowHeight), LeaderBoardQuizData.colourBackImage);
        var data = cell.GameObject.AddComponent<LeaderBoardQuizData>(c =>
        {
            c.BackImage = cell.GetComponent<Image>();
            c.Rank = Label("Rank", cell, -440, 25, 100, 60, "", 36, Light);
            var badge = Box("Badge", cell, -340, 20, 70, 70, Go);
            c.NameFirstChar = Label("NameFirstChar", badge, 0, 5, 70, 60, "", 36, Light);
            c.Name = Label("Name", cell, -90, 12, 380, 50, "", 32, Light, TextAnchor.MiddleLeft);
            c.Entry = Label("Entry", cell, -90, 60, 380, 40, "", 26, LeaderBoardQuizData.colourEntry, TextAnchor.MiddleLeft);
            c.Score = Label("Score", cell, 220, 25, 180, 60, "", 34, Light, TextAnchor.MiddleRight);
            c.Prize = Label("Prize", cell, 400, 25, 180, 60, "", 34, Gold, TextAnchor.MiddleRight);
        });
        // The template stays inactive so that it does not show as a stray row on the panel.
        cell.GameObject.SetActive(false);
        return data;
    }
}
