/*
 * Drives the Rummy table's parts directly on a headless bed and checks the state they end in:
 * seats, header, hand, messages, glows, prompts and the start of the scene. A typical test shows
 * the table, deals groups into the hand's pool slots in the order given, calls one operation and
 * reads the components back. Effects that take time are checked by stepping the bed's clock just
 * short of or past their length. Slot number and place on screen are separate things: a group
 * keeps its slot while its sibling index moves.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Rummy;
using Rummy.Matchmaking;

namespace Pelmora.Client.Tests.Rummy;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters because some of them
/// change state reached statically, such as GamesAssistant.Asset.
/// </summary>
[Collection("Engine")]
public sealed class RummyTableTests : IDisposable
{
    private readonly RummyTableBed t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The index is the seat number in the player data, not the position in ListItems: once the own
    /// player is taken out, seat 2 can stand at ListItems[1].
    /// </summary>
    private static Player P(int index, string user, string name, int coins = 0) =>
        new() { index = index, id = "seat" + index, userId = user, name = name, EarnCoin = coins };

    [Fact]
    public void Seats_put_the_own_player_first_cut_to_six_letters_and_the_others_in_order_with_the_rest_hidden()
    {
        var seats = t.Parts.Seats;
        t.ShowTable();
        // The own user is u1, here second in the list. It goes to m_FirstPlayer, and seats 0 and 2
        // close up into ListItems[0] and [1].
        seats.EnableAndSetPlayerDirect([P(0, "u2", "Bhavesh Kumar", 5), P(1, "u1", "alexandria", 12), P(2, "u3", "Chen")], true);

        var own = seats.m_FirstPlayer;
        // Only the own name is cut: "alexandria" keeps six letters and gains dots, while the
        // longer "Bhavesh Kumar" below stays whole. The initial is put in upper case, and the seat
        // keeps index 1 from the data although it is shown first.
        Assert.Equal(("alexan...", "A", "12", 1, "u1"), (own.m_PlayerName!.Value, own.m_PlayerFirstCharacter!.Value, own.PlayerData!.DealScoreText!.Value, own.PlayerData.Index, own.PlayerData.UserId));
        Assert.Equal(("Bhavesh Kumar", "B", 0), (seats.ListItems[0].m_PlayerName!.Value, seats.ListItems[0].m_PlayerFirstCharacter!.Value, seats.ListItems[0].PlayerData!.Index));
        Assert.Equal("Chen", seats.ListItems[1].m_PlayerName!.Value);
        for (var i = 0; i < RummyScene.OtherSeats; i++)
        {
            Assert.Equal(i < 2, seats.ListItems[i].PlayerData!.GameObject.ActiveSelf);
            Assert.Equal(i < 2, seats.ListItemsPostion[i]!.GameObject.ActiveSelf);
        }
        // Two looks bracket the delayed run: not yet at 1.9 seconds, exactly once by 2.1.
        t.Bed.Headless.StepSeconds(1.9, 0.05);
        Assert.Equal(0, seats.DisableObjectRuns);
        t.Bed.Headless.StepSeconds(0.2, 0.05);
        Assert.Equal(1, seats.DisableObjectRuns);
    }

    [Fact]
    public void A_table_without_the_own_player_leaves_the_seats_as_they_were()
    {
        // The list holds only u2, so there is no own player to seat and the name text must stay
        // untouched.
        t.Parts.Seats.EnableAndSetPlayerDirect([P(0, "u2", "Bo")], false);
        Assert.Equal("", t.Parts.Seats.m_FirstPlayer.m_PlayerName!.Value);
    }

    /// <summary>
    /// A stake of zero reads as Practice. The round is written for mode 2 only, as played/total, so
    /// the 5 rounds in the last row leave no trace. Stakes drop needless decimals: 10f gives ₹10.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0, 0, "Game id: T9   |   Point Rummy   |   Practice")]
    [InlineData(2, 0.5f, 2, 3, "Game id: T9   |   Deal Rummy   |    ₹0.5   |   Round  : 2/3")]
    [InlineData(1, 10f, 0, 5, "Game id: T9   |   Point Rummy   |    ₹10")]
    public void The_header_names_the_table_its_mode_its_stake_and_its_round(int mode, float bet, int played, int round, string expected)
    {
        t.Parts.Seats.UpdateValueFromServer("T9", new RummyMetaData { gameMode = mode, betValue = bet, playedRound = played, round = round });
        Assert.Equal(expected, t.Parts.Seats.headerText!.Value);
        Assert.Equal(expected, t.Parts.Seats.headerText1!.Value);
    }

    [Fact]
    public void Skip_markers_mark_at_most_as_many_as_the_seat_has()
    {
        var seat = t.Parts.Seats.m_FirstPlayer.PlayerData!;
        // A seat has three markers, so a count of 5 must mark all three and stop there.
        seat.SetTurnsSkip(5);
        Assert.All(seat.Skip, m => Assert.Same(seat.SkipSprite, m!.Sprite));
        // Clearing in between keeps the marks of the first count from deciding the second result.
        seat.ResetSkipTurn();
        seat.SetTurnsSkip(1);
        Assert.Equal([seat.SkipSprite, seat.NonSkipSprite, seat.NonSkipSprite], seat.Skip.Select(m => m!.Sprite));
    }

    /// <summary>
    /// Columns are label, score, pure sequence held, number of sequences, expected text and colour.
    /// Sets and impure sequences turn green and lose their points only with a pure sequence and two
    /// sequences in all: a set of 27 reads "SET (27)" with one and "SET" with two. A pure sequence
    /// is green with one, and an invalid group stays red with its points whatever else is held.
    /// </summary>
    public static TheoryData<string, int, bool, int, string, string> Labels => new()
    {
        { CardConstant.Invalid, 15, false, 0, "INVALID (15)", "red" },
        { CardConstant.Invalid, 35, true, 2, "INVALID (35)", "red" },
        { CardConstant.Set, 27, true, 2, "SET", "green" },
        { CardConstant.Set, 27, true, 1, "SET (27)", "yellow" },
        { CardConstant.Set, 27, false, 0, "SET (27)", "yellow" },
        { CardConstant.ImpureSequence, 12, false, 1, "SEQUENCE (12)", "yellow" },
        { CardConstant.ImpureSequence, 12, true, 2, "SEQUENCE", "green" },
        { CardConstant.PureSequence, 6, true, 1, "PURE SEQUENCE", "green" },
        { CardConstant.Jokers, 0, true, 2, "JOKERS", "green" },
        { CardConstant.Jokers, 0, false, 0, "JOKERS (0)", "red" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Label_bars_read_by_pure_sequence_and_sequence_count(string label, int score, bool pure, int sequences, string text, string colour)
    {
        var (shown, c) = HandLayout.Label(label, score, pure, sequences);
        Assert.Equal(text, shown);
        // The word "yellow" in the rows is resolved by the default arm.
        Assert.Equal(colour switch { "red" => HandLayout.ColorRed, "green" => HandLayout.ColorGreen, _ => HandLayout.ColorDarkYellow }, c);
    }

    [Fact]
    public void The_hand_lays_its_groups_out_overlapping_labels_them_and_hides_the_outer_arrows()
    {
        t.ShowTable();
        t.Deal(["3h", "4h", "5h"], ["7s", "7d", "7c"], ["Ks", "Qd"]);
        var hand = t.Hand;
        // Both sides of the designed card are fractions of the window's height, about 262 by 354
        // pixels here.
        Assert.Equal(new System.Numerics.Vector2(0.2429736f * 1080, 0.3275729f * 1080), HandLayout.CardSize(1920, 1080));
        // At 16:9 six full groups do not fit at the designed size: the hand's cards are the fitted size.
        var size = hand.SizeToBe;
        Assert.Equal(TableFit.For(1920, 1080, MathF.Sqrt(1920f / 2960f * (1080f / 1440f))).CardPixels, size);
        Assert.True(size.X < HandLayout.CardSize(1920, 1080).X);
        var units = MathF.Sqrt(1920f / 2960f * (1080f / 1440f)); // the table canvas's scale on this screen
        var g0 = hand.AllCardsPool[0];
        // Card sizes are in pixels but SizeDelta is in canvas units, hence the division by the
        // scale, about 0.697 here: 100 pixels make roughly 143 units.
        Assert.Equal(HandLayout.GroupWidth(size.X, 3) / units, g0.Container!.RectTransform()!.SizeDelta.X, 2);
        var cards = g0.CardsInOrder();
        // Each card leaves about a quarter of its width (1 / 3.8) of the one beneath it in view.
        // Both edges are world positions, so no division by the canvas scale is needed.
        Assert.Equal(size.X / 3.8f, (cards[1].RectTransform()!.WorldRect.XMin - cards[0].RectTransform()!.WorldRect.XMin), 1);
        // The three sevens make 21, and king and queen count 10 each.
        Assert.Equal(["PURE SEQUENCE", "SET (21)", "INVALID (20)"], hand.AllCardsPool.Take(3).Select(g => g.TypeText!.Value));
        Assert.Equal([HandLayout.ColorGreen, HandLayout.ColorDarkYellow, HandLayout.ColorRed], hand.AllCardsPool.Take(3).Select(g => g.IndicatorImage!.Color));
        Assert.All(hand.AllCardsPool.Skip(3), g => Assert.False(g.Container!.ActiveSelf || g.IndicatorImage!.GameObject.ActiveSelf));
        // An arrow shows only where there is a neighbour to move past: the first group has no left
        // arrow, the last shown group no right one.
        Assert.False(g0.leftMoveButton!.GameObject.ActiveSelf);
        Assert.True(g0.rightMOveButton!.GameObject.ActiveSelf);
        Assert.False(hand.AllCardsPool[2].rightMOveButton!.GameObject.ActiveSelf);
        // The bar lies under its group's cards.
        var bar = g0.IndicatorImage!.RectTransform()!.WorldRect;
        Assert.InRange(bar.Center.X, cards[0].RectTransform()!.WorldRect.XMin, cards[^1].RectTransform()!.WorldRect.XMax);
        Assert.Equal("--", hand.PlayerScore!.Value); // laid out without sending: the total is left as it was
        hand.SortAllPool(true);
        // 21 for the set plus 20 for the invalid group; the pure sequence, whose cards would add
        // 12, costs nothing.
        Assert.Equal("41", hand.PlayerScore!.Value);
    }

    [Fact]
    public void Sorting_by_suit_keeps_first_seen_suit_order_ace_first_and_two_decks_in_their_order()
    {
        t.ShowTable();
        // The suffix /2 marks a card of the second deck, which reads back as a leading 2. Hearts
        // are met first, then spades, then clubs, and that becomes the order of the groups. The
        // second deck's ace was dealt before the first deck's, so it stays ahead of it.
        t.Deal(["5h", "Qs", "Ah/2"], ["Ah", "2c", "Qs/2"], ["3h"]);
        t.Hand.SortOnBasisOfCards();
        Assert.Equal(["2 - heart - A", "1 - heart - A", "1 - heart - 3", "1 - heart - 5"], t.Group(0));
        Assert.Equal(["1 - spade - Q", "2 - spade - Q"], t.Group(1));
        Assert.Equal(["1 - club - 2"], t.Group(2));
        Assert.All(t.Hand.AllCardsPool.Skip(3), g => Assert.False(g.Container!.ActiveSelf));
        Assert.False(t.Hand.SortCardButton!.ActiveSelf);
    }

    [Fact]
    public void A_new_group_goes_first_into_the_first_empty_slot_at_the_far_left()
    {
        t.ShowTable();
        t.Deal(["5h", "6h"], ["Qs", "Kd"], ["2c"]);
        var hand = t.Hand;
        // The two picks come from different groups, each of which keeps one card, so neither slot
        // falls empty.
        hand.SetSelectCard(hand.AllCardsPool[0].CardsInOrder()[1]);
        hand.SetSelectCard(hand.AllCardsPool[1].CardsInOrder()[0]);
        // Switched on by hand so that its hiding afterwards can be seen.
        hand.GroupCardButton!.SetActive(true);
        hand.CreateNewGroupWithSelectedCards();
        // Slots 0 to 2 are taken, so the new group lands in slot 3, yet its sibling index of 0
        // puts it leftmost on screen. The cards stand in the order they were picked.
        Assert.Equal(["1 - heart - 6", "1 - spade - Q"], t.Group(3));
        Assert.Equal(0, hand.AllCardsPool[3].Container!.Transform.GetSiblingIndex());
        Assert.Empty(hand.MySelectedCards);
        Assert.False(hand.GroupCardButton.ActiveSelf);
        Assert.Equal(4, hand.GetActivePoolCount());
    }

    [Fact]
    public void With_six_groups_a_lone_selected_card_reuses_its_group_else_the_hint_says_six_is_the_limit()
    {
        t.ShowTable();
        t.Deal(["5h", "6h"], ["Qs", "Kd"], ["2c", "3c"], ["9d", "9s"], ["Js"], ["4d", "4c"]);
        var hand = t.Hand;
        // The five of hearts leaves a six behind, so taking it frees none of the six slots. The
        // request is refused: the selection is dropped and the group keeps both cards.
        hand.SetSelectCard(hand.AllCardsPool[0].CardsInOrder()[0]);
        hand.CreateNewGroupWithSelectedCards();
        Assert.True(hand.SuggestionUI!.ActiveSelf);
        Assert.Equal(CardHandler.HintSixGroups, hand.SuggestionMessage!.Value);
        Assert.Empty(hand.MySelectedCards);
        Assert.Equal(["1 - heart - 5", "1 - heart - 6"], t.Group(0));
        t.Bed.Headless.StepSeconds(2.1, 0.05);
        Assert.False(hand.SuggestionUI.ActiveSelf);

        // The jack is alone in slot 4, so taking it empties that slot and the new group can use
        // it. What changes is its place: it becomes leftmost and loses its left arrow.
        hand.SetSelectCard(hand.AllCardsPool[4].CardsInOrder()[0]);
        hand.CreateNewGroupWithSelectedCards();
        Assert.Equal(0, hand.AllCardsPool[4].Container!.Transform.GetSiblingIndex());
        Assert.Equal(["1 - spade - J"], t.Group(4));
        Assert.False(hand.AllCardsPool[4].leftMoveButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Groups_move_one_place_over_hidden_empty_slots_and_the_outer_ones_stay()
    {
        t.ShowTable();
        // The empty second group leaves slot 1 hidden between two filled ones.
        t.Deal(["5h"], [], ["Qs"], ["2c"]);
        var hand = t.Hand;
        // Listing only groups that hold cards keeps the empty slot out of the expected orders.
        string[] Order() => hand.GroupsOnScreen().Where(g => g.CardCount > 0).Select(g => g.Container!.Name).ToArray();
        hand.MoveGroupToLeft(hand.AllCardsPool[0].Container!);
        Assert.Equal(["Group0", "Group2", "Group3"], Order());
        // One move must pass both the hidden Group1 and Group2; stopping at the empty slot would
        // leave the visible order unchanged.
        hand.MoveGroupToRight(hand.AllCardsPool[0].Container!);
        Assert.Equal(["Group2", "Group0", "Group3"], Order());
        hand.MoveGroupToRight(hand.AllCardsPool[3].Container!);
        Assert.Equal(["Group2", "Group0", "Group3"], Order());
    }

    [Fact]
    public void A_selected_card_rises_over_a_tenth_of_a_second_and_comes_back_down()
    {
        t.ShowTable();
        t.Deal(["5h", "6h"]);
        var hand = t.Hand;
        var card = hand.AllCardsPool[0].CardsInOrder()[0];
        var row = card.RectTransform()!.AnchoredPosition.Y;
        hand.SetSelectCard(card);
        // Eight frames of 0.02 make 0.16 seconds, past the tenth of a second the movement takes,
        // so the card is at rest when it is measured.
        t.Bed.Headless.StepFrames(8, 0.02);
        Assert.Equal(hand.UpperSelectedPositon, card.RectTransform()!.AnchoredPosition.Y, 3);
        Assert.True(hand.UpperSelectedPositon > row);
        hand.DeselectAllCards();
        t.Bed.Headless.StepFrames(8, 0.02);
        Assert.Equal(hand.UpperPositon, card.RectTransform()!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_its_dismissal_brings_the_first_back_without_the_retry_button()
    {
        var hand = t.Hand;
        t.ShowTable();
        hand.ShowMessageBox("first", false);
        // Switched on between the two messages, so the check after the dismissal shows that going
        // back to the first one hides it.
        hand.RetryButton!.SetActive(true);
        hand.ShowMessageBox("second", false);
        Assert.Equal("second", hand.MessageText);
        hand.DisableMessage();
        Assert.Equal("first", hand.MessageText);
        Assert.False(hand.RetryButton.ActiveSelf);
        // Each dismissal takes off one message, so the second one leaves none and the text becomes
        // null.
        hand.DisableMessage();
        Assert.Null(hand.MessageText);
        // With true the box closes by itself, here within 2.1 seconds; the messages above were
        // shown with false and waited for DisableMessage.
        hand.ShowMessageBox("brief", true);
        t.Bed.Headless.StepSeconds(2.1, 0.05);
        Assert.Null(hand.MessageText);
    }

    [Fact]
    public void A_glow_grows_to_half_again_its_objects_size_in_a_second_then_shrinks()
    {
        t.ShowTable();
        var hand = t.Hand;
        var glow = hand.GlowingObject.Single(g => g.GlowofObj == hand.GlowingObjects[1]);
        Assert.Equal(CardHandler.GlowCardPick, glow.WorkingName);
        Assert.True(glow.Stop);
        hand.RestartGlows(CardHandler.GlowCardPick);
        // A short first step lets the restarted glow begin before the half second is measured.
        t.Bed.Headless.Step(0.02);
        t.Bed.Headless.StepSeconds(0.5, 0.05);
        var size = hand.CardStack!.SizeDelta;
        // Growth runs from 1 to 1.5 times the card stack's size in a second, so halfway it is near
        // 1.25.
        Assert.InRange(glow.GlowofObj!.SizeDelta.X / size.X, 1.2f, 1.3f);
        t.Bed.Headless.StepSeconds(1.0, 0.05);
        // About 1.5 seconds in, the glow has passed its peak and is back near 1.25. The size alone
        // matches the earlier look, and only Growing tells the two apart.
        Assert.InRange(glow.GlowofObj.SizeDelta.X / size.X, 1.2f, 1.3f);
        Assert.False(glow.Growing);
        hand.StopGlows(CardHandler.GlowCardPick);
        Assert.Equal(System.Numerics.Vector2.Zero, glow.GlowofObj.SizeDelta);
    }

    [Fact]
    public void Drop_and_leave_prompts_cost_twenty_points_before_the_first_turn_and_forty_after()
    {
        var client = t.Parts.Client;
        var record = GamesAssistant.Asset;
        // The record is shared beyond this test, so its mode is kept here and put back in the
        // finally block, even when an assertion fails.
        var mode = record.gameMode;
        try
        {
            record.gameMode = 1;
            // Round 0 stands for the time before the first turn and costs 20 points; 3 is past it
            // and costs 40.
            client.roundNoFromServer = 0;
            client.CheckDropStatus();
            Assert.True(client.DropPanel!.ActiveSelf);
            Assert.Equal(SocketCommunication.Drop20, client.DropInstructionText!.Value);
            client.roundNoFromServer = 3;
            client.CheckLeaveStatus();
            Assert.Equal(SocketCommunication.Drop40, client.LeaveInstructionText!.Value);
            Assert.Contains("40 points. \n Do you really", SocketCommunication.Drop40, StringComparison.Ordinal);

            record.gameMode = 2;
            // The earlier check opened this panel, so it is closed first; otherwise the assertion
            // that mode 2 leaves it shut could not hold. In that mode the drop check hides the
            // leave button instead.
            client.DropPanel.SetActive(false);
            t.Hand.LeaveButton!.SetActive(true);
            client.CheckDropStatus();
            Assert.False(client.DropPanel.ActiveSelf);
            Assert.False(t.Hand.LeaveButton.ActiveSelf);
            client.CheckLeaveStatus();
            Assert.Equal(SocketCommunication.LeaveDeal, client.LeaveInstructionText.Value);
            Assert.True(client.LeaveGamePanel!.ActiveSelf);
            // Single also fails when the prompt has no button named No, or more than one.
            client.LeaveGamePanel.GetComponentsInChildren<Button>().Single(b => b.Name == "No").Press();
            Assert.False(client.LeaveGamePanel.ActiveSelf);
        }
        finally { record.gameMode = mode; }
    }

    [Fact]
    public void Deal_scores_show_only_in_deal_rummy_and_take_each_seats_coins()
    {
        t.ShowTable();
        t.Parts.Seats.EnableAndSetPlayerDirect([P(0, "u1", "Me"), P(1, "u2", "Bo")], false);
        // The text's parent is the box that the mode shows or hides, so visibility is read there.
        var box = t.Parts.Seats.m_FirstPlayer.PlayerData!.DealScoreText!.Transform.Parent!.GameObject;
        t.Hand.SetDataAccordingToMode(1);
        Assert.False(box.ActiveSelf);
        t.Hand.SetDataAccordingToMode(2);
        Assert.True(box.ActiveSelf);
        // The sync names only u2, so only that seat takes the new coins; the own seat keeps the 0
        // it was seated with.
        t.Hand.SetDealScore(new GameSyncResponse { data = new GameSyncData { players = [P(1, "u2", "Bo", 44)] } });
        Assert.Equal("44", t.Parts.Seats.ListItems[0].PlayerData!.DealScoreText!.Value);
        Assert.Equal("0", t.Parts.Seats.m_FirstPlayer.PlayerData!.DealScoreText!.Value);
    }
}

/// <summary>
/// Starts from the portrait lobby, unlike the tests above, because the turn to landscape is itself
/// under test. It also covers the images the skin hands out when none is supplied.
/// </summary>
[Collection("Engine")]
public sealed class RummySceneStartTests : IDisposable
{
    private readonly RummyTableBed t = new(landscape: false);

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_scene_opens_on_the_portrait_lobby_and_a_table_start_waits_until_the_window_has_turned()
    {
        var parts = t.Parts;
        Assert.True(parts.Data.Lobby!.ActiveSelf);
        Assert.False(parts.Data.Game!.ActiveSelf);
        // Counts the follow-up calls, so that one made too early and one made twice both show.
        var followed = 0;
        parts.Configuration.StartGameEnum(() => followed++);
        Assert.False(parts.Data.Lobby.ActiveSelf);
        Assert.True(parts.Data.Game.ActiveSelf);
        // The panels swap at once, but the follow-up has to wait; it may run only after the frames
        // stepped below, when the screen has turned to landscape.
        Assert.Equal(0, followed);
        t.Bed.Headless.StepFrames(3);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.Equal(1, followed);
        Assert.Equal(1, parts.Configuration.TableStarts);
    }

    [Fact]
    public void Without_a_skin_every_skin_name_has_a_drawn_stand_in_but_faces_which_cards_draw_themselves()
    {
        var skin = t.Parts.Skin;
        Assert.NotNull(skin.GetImage("ic_joker")); // from the cached skin
        Assert.NotNull(skin.GetImage("card_background"));
        Assert.NotNull(skin.GetImage("sound_off"));
        // A face yields no image when asked for, although the last check finds an entry for it by
        // name.
        Assert.Null(skin.GetImage("heart12"));
        // All 52 face names, four suits of thirteen, must be listed in the skin.
        Assert.Equal(52, RummyArt.FaceNames().Count(n => skin.AllImages.Any(i => i.m_SpriteName == n)));
    }
}
