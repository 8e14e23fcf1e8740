/*
 * Raises chat events on a BoardBed's socket and steps its clock to follow a bubble from showing to
 * hiding, then follows a support query to a recording host. Running gives each test a started
 * match with the own player at position 0 and one opponent at position 2. Push only raises the
 * event, so a test steps the host itself before looking at the bubbles.
 */
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>Canned messages and emojis in the sender's bubble, and the support box handing a query to the host.</summary>
[Collection("Engine")]
public sealed class BoardChatTests
{
    private static BoardBed Running()
    {
        var bed = new BoardBed();
        bed.Start(BoardBed.Running(0, 0, (0, [-1, -1, -1, -1]), (2, [-1, -1, -1, -1])));
        return bed;
    }

    private static void Push(BoardBed bed, int messageId, string? userId) =>
        bed.Socket.EmojiEvent.Invoke(new SubContest<ChatResponse> { data = new ChatResponse { messageId = messageId, userId = userId } });

    [Theory]
    // number, sender's seat position, text shown (null: an emoji face), how long the bubble stays
    [InlineData(3, 0, "Hurry up!", 1500)]
    [InlineData(6, 2, null, 1700)]
    public void A_message_shows_in_the_senders_bubble_for_its_time(int number, int pos, string? text, int stayMs)
    {
        using var bed = Running();
        var seat = bed.Seat(pos);
        Push(bed, number, seat.PlayerId);
        bed.Host.Step(0.01);

        Assert.True(seat.MessageBoxContainer!.ActiveSelf);
        // An emoji leaves the text box empty and adds one Chat face instead; a text message adds
        // none.
        Assert.Equal(text ?? "", seat.MessageTextBox!.Value);
        var faces = seat.MessageBoxContainer.GetComponentsInChildren<Chat>();
        Assert.Equal(text is null ? 1 : 0, faces.Length);
        if (text is null) Assert.False(faces[0].GetComponent<Button>()!.Interactable);
        Assert.All(bed.Board.AllPlayer.Where(s => s != seat), s => Assert.False(s.MessageBoxContainer!.ActiveSelf));

        // For 1500 ms this is 28 frames of 50 ms, 1.41 s with the first step, and the bubble must
        // still show. Six more frames reach 1.71 s, past its time.
        bed.Host.StepFrames((stayMs - 100) / 50, 0.05);
        Assert.True(seat.MessageBoxContainer.ActiveSelf);
        bed.Host.StepFrames(6, 0.05);
        Assert.False(seat.MessageBoxContainer.ActiveSelf);
        bed.Host.Step(0.01);
        // The container is hidden by now, so the search includes inactive children; otherwise a
        // leftover face could go unnoticed.
        Assert.Empty(seat.MessageBoxContainer.GetComponentsInChildren<Chat>(true));
    }

    /// <summary>
    /// The first two rows pair a number without an entry with the own player's id; the last pairs a
    /// number with an id that no seat has.
    /// </summary>
    [Theory]
    [InlineData(0, "u1")]
    [InlineData(9, "u1")]
    [InlineData(2, "nobody")]
    public void A_message_for_no_seat_or_no_entry_is_only_logged(int number, string userId)
    {
        using var bed = Running();
        Push(bed, number, userId);
        bed.Host.Step(0.01);
        Assert.All(bed.Board.AllPlayer, s => Assert.False(s.MessageBoxContainer!.ActiveSelf));
        Assert.Contains(bed.LogLines, l => l.StartsWith("SetMessageData: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Picking_a_message_closes_the_picker_and_shows_nothing_before_the_server_echoes_it()
    {
        using var bed = Running();
        var chat = EngineObject.FindObjectOfType<EmojiChatManager>()!;
        chat.ToggleEmojiPanel();
        // No event is pushed after the tap, so a bubble appearing here could only come from the
        // client itself.
        bed.Host.Tap(chat.Messages[4].GameObject);
        Assert.False(chat.EmojiPanel!.ActiveSelf);
        Assert.All(bed.Board.AllPlayer, s => Assert.False(s.MessageBoxContainer!.ActiveSelf));
    }

    [Fact]
    public void The_support_box_hands_the_room_topic_and_query_to_the_host()
    {
        using var bed = Running();
        var host = new RecordingHostActivity();
        HostBridge.Activity = host;
        bed.Socket.Roomid = "12345";
        // The search includes inactive objects because the box is looked up before the help button
        // opens it.
        var query = EngineObject.FindObjectOfType<QuerySendController>(true)!;
        bed.Host.Tap(GameObject.Find("HelpButton")!);
        Assert.True(query.QueryBox!.ActiveSelf);

        var topic = query.FAQsPanel!.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()!.Value == "Payment issue");
        bed.Host.Tap(topic.GameObject);
        Assert.Equal("Payment issue", query.QueryheaderData!.Value);
        Assert.False(query.FAQsPanel.ActiveSelf);
        query.QueryData!.Value = "help";
        bed.Host.Tap(GameObject.Find("SendButton")!);

        // Both calls reach the host under the method name shareImage, told apart by their first
        // argument. The order counts: the box is initialised, then opened with room id, topic and
        // query joined by line breaks.
        Assert.Equal(
            [["initQueryBox", "initQueryBox"], ["openQueryBox", "12345\nPayment issue\nhelp"]],
            host.CallsOf("shareImage").Select(c => c.Args.Cast<string>().ToArray()));
    }
}
