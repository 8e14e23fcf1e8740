using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static Pelmora.Platform.UI.ScenarioParts;

/// <summary>
/// The quiz lobby's states over the list its quiz server sends (no wallet, counter or joining server): the list
/// itself, the main card's join confirmation with sample figures, and a sample leaderboard. The developer scenes
/// and the window tests open the lobby from here; once a state shows, it publishes the points whose colour the
/// lobby's own parts give it.
/// </summary>
public static class QuizLobbyScenario
{
    public enum State { Listed, Confirmation, Leaderboard }

    public static void Open(State state)
    {
        var listing = QuizLobbyScene.Build();
        // No joining server either: its connection errors would open the retry panel over the screen shown.
        listing.joiningSocket = null;
        listing.GameObject.AddComponent<Walk>(w => w.State = state);
    }

    /// <summary>Thirty rows, the own entry third.</summary>
    public static Quiz.GameSyncData SampleLeaderboard()
    {
        var rows = Enumerable.Range(1, 30).Select(i => new Quiz.LeaderBoardData
        {
            rank = i, name = i == 3 ? "You" : i == 1 ? "Champion of the week" : "Player " + i, playerId = "p" + i,
            entryNo = i == 3 ? "2" : "1", score = 400 - i * 9, winningAmount = i <= 3 ? 500 / i : 0, isMyRank = i == 3,
        }).ToList();
        return new Quiz.GameSyncData { isUserJoined = true, top = rows.Take(3).ToList(), leaderboard = rows };
    }

    private static void PublishListed(QuizContestListing listing)
    {
        ShowcaseProbes.Begin();
        // The intro's frames come from the server: the test knows their colours, the lobby only where they show.
        ShowcaseProbes.AtFraction("the intro", Part("IntroGif"), new Vector2(0.5f, 0.5f), QuizLobbyPictures.Frame);
        ShowcaseProbes.AtFraction("the main card", listing.MainContestContainer!, new Vector2(0.02f, 0.44f), ShellLook.Card);
        ShowcaseProbes.AtFraction("the open Join button", listing.JoinButton!.GameObject, new Vector2(0.06f, 0.25f), QuizContestListing.JoinOpen);
        // The top left of the winning share's text, on the card.
        ShowcaseProbes.AtFraction("the winning share", listing.winningPercentText!.GameObject, new Vector2(0.03f, 0.05f), ShellLook.Card);
        ShowcaseProbes.AtFraction("an upcoming card", Part("UpcomingCard1"), new Vector2(0.05f, 0.9f), ShellLook.Card);
        ShowcaseProbes.AtFraction("the giveaway's enter button", listing.JoinFreeContest!.GameObject, new Vector2(0.1f, 0.5f), ColourOf(listing.JoinFreeContest.GameObject));
    }

    private static void PublishConfirmation(ConfirmationDetailsQuiz confirmation)
    {
        ShowcaseProbes.Begin();
        var panel = confirmation.ConfirmationPanel!;
        ShowcaseProbes.AtFraction("the panel over the lobby", panel, new Vector2(0.055f, 0.42f), Over(QuizLobbyScene.ConfirmationBackdrop, ShellLook.Card));
        // The top left of the column of figures, right of their captions.
        ShowcaseProbes.AtFraction("the figures", confirmation.CurrentBalance!.GameObject, new Vector2(0.7f, 0f), Over(QuizLobbyScene.ConfirmationBackdrop, ShellLook.Card));
        var join = Part("ConfirmJoin");
        ShowcaseProbes.AtFraction("the join button", join, new Vector2(0.07f, 0.5f), ColourOf(join));
        var cancel = Part("ConfirmCancel");
        ShowcaseProbes.AtFraction("the cancel button", cancel, new Vector2(0.05f, 0.5f), ColourOf(cancel));
    }

    private static void PublishLeaderboard(LeaderBoardQuizData other, LeaderBoardQuizData own)
    {
        ShowcaseProbes.Begin();
        foreach (var place in new[] { "First", "Second", "Third" })
        {
            var badge = Part(place + "Badge");
            ShowcaseProbes.AtFraction($"the {place.ToLowerInvariant()} place", badge, new Vector2(0.14f, 0.18f), ColourOf(badge));
        }
        var backdrop = Over(QuizLobbyScene.LeaderboardBackdrop, ShellLook.Background);
        // The top left of the winner's rank, over the backdrop.
        ShowcaseProbes.AtFraction("the winner's rank and name", Part("FirstRank"), new Vector2(0.1f, 0f), backdrop);
        ShowcaseProbes.AtFraction("another entry", other.GameObject, new Vector2(0.006f, 0.5f), Over(LeaderBoardQuizData.colourBackImage, backdrop));
        ShowcaseProbes.AtFraction("the own entry", own.GameObject, new Vector2(0.006f, 0.5f), LeaderBoardQuizData.colourIsMyBackImage);
        // The top left of the own entry's name.
        ShowcaseProbes.AtFraction("the own entry's name", own.Name!.GameObject, new Vector2(0f, 0f), LeaderBoardQuizData.colourIsMyBackImage);
    }

    /// <summary>Waits for the list to fill the main card, then sets the state and publishes its points.</summary>
    private sealed class Walk : Component
    {
        public State State;
        private bool shown, published;

        protected override void Update()
        {
            if (published || GetComponent<QuizContestListing>() is not { m_Contest: { } main } listing) return;
            // After the list's loader is gone, so the shot shows the panel itself rather than a fading loader over it.
            if (LoaderManager.Instance is { LoaderObject.ActiveSelf: true }) return;
            switch (State)
            {
                case State.Listed:
                    published = true;
                    PublishListed(listing);
                    break;
                case State.Confirmation:
                    published = true;
                    if (listing.contestDetails?.ConfirmationDetailsQuiz is not { } confirmation) return;
                    confirmation.PlayableBalance = 125.5;
                    confirmation.Bonus = 3;
                    confirmation.SetData(main, out _, out _);
                    confirmation.ConfirmationPanel?.SetActive(true);
                    PublishConfirmation(confirmation);
                    break;
                case State.Leaderboard:
                    if (!shown)
                    {
                        shown = true;
                        listing.CounterSocket?.OnLeaderboard(new Quiz.GameSyncResponseData { statusCode = 200, data = SampleLeaderboard() });
                        return;
                    }
                    // The list lays its rows out over the frames after it is filled.
                    var rows = EngineObject.FindObjectsOfType<LeaderBoardQuizData>().Where(r => r.GameObject.ActiveInHierarchy && r.leaderboardPlayer is not null).ToList();
                    if (rows.FirstOrDefault(r => r.leaderboardPlayer!.rank == 1) is not { } first || rows.FirstOrDefault(r => r.leaderboardPlayer!.isMyRank) is not { } own) return;
                    published = true;
                    PublishLeaderboard(first, own);
                    break;
            }
        }
    }
}
