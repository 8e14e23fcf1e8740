/*
 * Builds the chat and support widgets of the board in code and wires them to the objects that run
 * them. Build is the entry point: it adds the chat component, gives each seat its bubble, makes
 * the picker and then the support box. What it creates is stored on the manager, the bridge, the
 * seats and the two components, so later code reaches the widgets through those references. A
 * click on a picker entry goes through Bind to the bridge as a bare message id, while clicks in
 * the support box go to the QuerySendController.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static SceneParts;
using Text = Pelmora.Platform.UI.Text;

namespace ServerLudo;

/// <summary>
/// The plain look of the match chat and support: a labelled chat button that opens a picker of canned
/// texts and drawn emoji faces, a bubble beside every seat, and a labelled help button that opens the
/// support box with its topics, a query field and its send and FAQ buttons.
/// </summary>
internal static class LudoChatLook
{
    /// <summary>
    /// Order matters: the position gives the message id, so these four are 1 to 4 and the faces
    /// carry on from 5. Inserting a text shifts the id of each entry after it.
    /// </summary>
    public static readonly string[] Texts = ["Hello!", "Well played", "Hurry up!", "Good luck"];
    /// <summary>
    /// The name serves as both the button's label and the end of the sprite's name; smile is the
    /// mouth's bend as used by Face.
    /// </summary>
    public static readonly (string name, Color color, float smile)[] Faces =
    [
        ("Happy", Color.FromBytes(255, 205, 60), 1f),
        ("Sad", Color.FromBytes(120, 170, 255), -1f),
        ("Angry", Color.FromBytes(240, 90, 70), -0.4f),
        ("Laugh", Color.FromBytes(255, 160, 40), 1.6f),
    ];
    public static readonly string[] Topics = ["Payment issue", "Game issue", "Account issue", "Other"];
    public const float EmojiSeconds = 1.2f;

    private static readonly Color ButtonColor = Color.FromBytes(70, 90, 160);
    private static readonly Color Sheet = Color.FromBytes(28, 36, 72);

    /// <summary>The buttons that belong to the board itself, not to its dialogs: drawn under every dim layer.</summary>
    public static readonly string[] BoardButtons = ["EmojiButton", "HelpButton"];

    /// <summary>
    /// Needs manager.players filled beforehand, since bubbles are made only for the seats present
    /// at this moment.
    /// </summary>
    public static void Build(RectTransform root, LudoGameManager manager, SocketCommunication bridge)
    {
        var chat = root.GameObject.AddComponent<EmojiChatManager>(c => c.ludoGameManagerInstance = manager);
        bridge.chatManager = chat;
        foreach (var seat in manager.players) Bubble(seat);

        var icon = TextButton("EmojiButton", root, Centre, new Vector2(-400, -800), new Vector2(200, 80), ButtonColor, "Chat", 34);
        icon.OnClick.AddListener(chat.ToggleEmojiPanel);
        manager.Emoji_Icon = icon.GameObject;
        // Starts hidden; the manager holds the object in Emoji_Icon, and nothing in this class
        // turns it on.
        icon.GameObject.SetActive(false);

        var picker = Panel("EmojiPanel", root, new Vector2(0, -560), new Vector2(1000, 300), Sheet);
        var number = 0;
        foreach (var text in Texts)
        {
            // A fresh variable for each pass, so the lambda below keeps its own id instead of
            // sharing the running counter.
            var n = ++number;
            // Columns are 250 apart around the centre: ids 1 to 4 land at x = -375, -125, 125 and
            // 375.
            var b = TextButton("Message" + n, picker, Centre, new Vector2(-375 + (n - 1) * 250, 70), new Vector2(230, 100), ButtonColor, text, 30);
            var entry = b.GameObject.AddComponent<Chat>(c => { c.MessageTypeId = Chat.TextMessage; c.MessageId = n; c.MessageText = b.GetComponentInChildren<Text>(); });
            Bind(b, entry, chat, bridge);
        }
        foreach (var (name, color, smile) in Faces)
        {
            var n = ++number;
            // Subtracting 5 restarts the columns for the second row, which holds only while there
            // are exactly four texts: id 5 lands at -375, id 8 at 375.
            var b = TextButton("Emoji" + n, picker, Centre, new Vector2(-375 + (n - 5) * 250, -75), new Vector2(230, 120), Color.FromBytes(50, 64, 120), "", 24);
            Picture("Face", (RectTransform)b.Transform, new Vector2(-55, 0), new Vector2(90, 90), Face(name, color, smile), Color.White);
            Label("Name", (RectTransform)b.Transform, new Vector2(45, 0), new Vector2(120, 60), name, 26, Color.White);
            var entry = b.GameObject.AddComponent<Chat>(c => { c.MessageTypeId = 2; c.MessageId = n; c.AnimationSeconds = EmojiSeconds; });
            Bind(b, entry, chat, bridge);
        }
        chat.EmojiPanel = picker.GameObject;
        picker.GameObject.SetActive(false);

        BuildSupport(root, bridge);
    }

    /// <summary>
    /// Registers the entry with the chat manager and makes a click close the picker before sending.
    /// The id is read from the entry at click time.
    /// </summary>
    private static void Bind(Button button, Chat entry, EmojiChatManager chat, SocketCommunication bridge)
    {
        chat.Messages.Add(entry);
        button.OnClick.AddListener(() =>
        {
            chat.EmojiPanel?.SetActive(false);
            bridge.SendEmojiEvent(entry.MessageId);
        });
    }

    /// <summary>
    /// The bubble is a child of the seat's card, so it moves with the seat. It starts hidden and
    /// empty, and the seat keeps both the box and its text for whoever shows a message.
    /// </summary>
    private static void Bubble(LudoPlayer seat)
    {
        var card = (RectTransform)seat.Transform;
        var bubble = Panel("MessageBoxContainer", card, new Vector2(0, 150), new Vector2(320, 110), Color.FromBytes(250, 246, 236));
        seat.MessageTextBox = Label("MessageTextBox", bubble, Vector2.Zero, new Vector2(300, 100), "", 32, Color.FromBytes(30, 30, 40));
        seat.MessageBoxContainer = bubble.GameObject;
        bubble.GameObject.SetActive(false);
    }

    private static void BuildSupport(RectTransform root, SocketCommunication bridge)
    {
        var (box, card) = SceneParts.Dialog("QueryBox", root, new Vector2(900, 1000), new Color(0f, 0f, 0f, 0.65f), Sheet);
        var query = box.AddComponent<QuerySendController>(q => q.SCInstance = bridge);
        query.QueryBox = box;
        Label("Title", card, new Vector2(0, 420), new Vector2(860, 70), "Help and support", 48, Color.White);
        var faqs = Rect("FAQsPanel", card, new Vector2(0, 130), new Vector2(860, 440));
        Label("TopicsCaption", faqs, new Vector2(0, 185), new Vector2(800, 50), "Pick a topic", 32, Color.FromBytes(190, 200, 230));
        for (var i = 0; i < Topics.Length; i++)
        {
            // Rows step down by 95 from y = 100, so the four topics sit at 100, 5, -90 and -185; a
            // fifth at -280 would fall outside the 440-high panel.
            var topic = TextButton("Topic" + i, faqs, Centre, new Vector2(0, 100 - i * 95), new Vector2(700, 80), ButtonColor, Topics[i], 32);
            // Captures topic, which is new in each pass; capturing i would give every handler its
            // final value.
            topic.OnClick.AddListener(() => query.OpenQuery(topic));
        }
        query.FAQsPanel = faqs.GameObject;
        query.QueryheaderData = Label("Topic", card, new Vector2(0, -130), new Vector2(860, 50), "", 34, Color.FromBytes(253, 202, 22));
        var field = Panel("QueryField", card, new Vector2(0, -220), new Vector2(800, 100), Color.White);
        var text = Label("Text", field, Vector2.Zero, new Vector2(780, 90), "", 30, Color.FromBytes(30, 30, 40));
        query.QueryData = field.GameObject.AddComponent<InputField>(f => f.TextComponent = text);
        TextButton("SendButton", card, Centre, new Vector2(-220, -380), new Vector2(300, 100), ButtonColor, "Send", 38).OnClick.AddListener(query.OpenChatBox);
        TextButton("FaqButton", card, Centre, new Vector2(0, -380), new Vector2(120, 100), ButtonColor, "FAQ", 34).OnClick.AddListener(query.OpenFAQs);
        TextButton("CloseButton", card, Centre, new Vector2(220, -380), new Vector2(300, 100), Color.FromBytes(170, 40, 60), "Close", 38).OnClick.AddListener(query.Close);
        // Parented to root rather than the card, so it stays reachable while the box is closed.
        // The topic list is switched on again with each opening, whatever state the last visit
        // left it in.
        TextButton("HelpButton", root, Centre, new Vector2(400, -800), new Vector2(200, 80), ButtonColor, "Help", 34).OnClick.AddListener(() =>
        {
            box.SetActive(true);
            query.FAQsPanel?.SetActive(true);
        });
    }

    private static RectTransform Rect(string name, RectTransform parent, Vector2 position, Vector2 size) => Anchored(name, parent, Centre, position, size);

    /// <summary>A round face: two eyes and a mouth that curves up by <paramref name="smile"/> (down when negative).</summary>
    private static Sprite Face(string name, Color color, float smile) => OverlayArt.Draw(96, "ludo-emoji-" + name, (dx, dy, r) =>
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > r - 1) return Color.Clear;
        var ink = Color.FromBytes(40, 30, 30);
        // Distance to the nearer of two eye centres, mirrored across the vertical axis, so one
        // test draws both.
        var eye = MathF.Min(Dist(dx, dy, -r * 0.32f, r * 0.25f), Dist(dx, dy, r * 0.32f, r * 0.25f));
        if (eye < r * 0.11f) return ink;
        // Scales x so that the mouth's corners fall at -1 and 1, that is 0.55 r either side of the
        // middle.
        var x = dx / (r * 0.55f);
        if (MathF.Abs(x) < 1)
        {
            // A parabola fixed at its corners, where 1 - x * x is 0 and the height is -0.3 r. With
            // smile 1 the middle drops to -0.52 r, a grin; with -1 it rises to -0.08 r, a frown.
            var mouthY = -r * 0.3f - smile * r * 0.22f * (1 - x * x);
            if (MathF.Abs(dy - mouthY) < r * 0.07f) return ink;
        }
        return color;
    });

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
