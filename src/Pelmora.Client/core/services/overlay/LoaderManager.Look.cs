/*
 * Builds the overlay in code: one root canvas holding a screen-filling backdrop for each loader
 * and panel, except the connecting notice, which is a strip. CreateOverlay makes the pieces
 * through the small private helpers, keeps the references in locals and adds the LoaderManager
 * component last, handing them to its fields. The manager's other methods then work through those
 * fields to show and fade loaders, fill in texts and wire buttons. Initial visibility is split:
 * some panels are switched off while building, the others in OnAwake.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>The overlay's plain look, built in code the way a scene would author it.</summary>
public partial class LoaderManager
{
    /// <summary>Drawn above every scene's own canvases.</summary>
    public const int OverlaySortingOrder = 30000;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// Shares LoaderAlpha with Show, which sets a loader's backdrop to that alpha, and with
    /// FadeOut, which restores it after hiding. A different alpha here would last only until the
    /// first of those calls.
    /// </summary>
    private static readonly Color LoaderDim = new(0f, 0f, 0f, LoaderAlpha);
    private static readonly Color MainLoaderBack = new(0.06f, 0.08f, 0.16f, LoaderAlpha);
    private static readonly Color Card = new(0.98f, 0.98f, 0.98f);
    private static readonly Color Ink = new(0.13f, 0.13f, 0.16f);
    private static readonly Color SoftInk = new(0.35f, 0.35f, 0.4f);
    // Deep enough that the white label on it reads (4.5:1).
    private static readonly Color Action = new(0.13f, 0.52f, 0.29f);
    private static readonly Color Dismiss = new(0.75f, 0.2f, 0.2f);
    private static readonly Color Notice = new(0.95f, 0.65f, 0.1f);

    /// <summary>
    /// Creates the overlay object with its panels, as each scene holds it. The first one becomes the
    /// instance and survives scene loads; one created while another exists removes itself.
    /// </summary>
    public static LoaderManager CreateOverlay(string name = "LoaderManager")
    {
        var root = UI.Create(name);
        root.AddComponent<Canvas>(c => c.SortingOrder = OverlaySortingOrder);
        root.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        var rt = root.Transform;

        // Left active, as are the retry and confirmation panels, because OnAwake switches these
        // three off.
        var loader = FullScreen("LoaderObject", rt, LoaderDim);
        Spinner(loader.Transform, 150);

        var mainLoader = FullScreen("LoaderObjectMain", rt, MainLoaderBack);
        Spinner(mainLoader.Transform, 220);
        // OnAwake does not touch this loader, so it must be hidden here. Left active, it would
        // also make EnableLoader return early, since that shows nothing while the main loader is
        // up.
        mainLoader.SetActive(false);

        var retry = FullScreen("RetryPanel", rt, Dim);
        var retryCard = Box("Card", retry.Transform, new Vector2(0, 0), new Vector2(880, 760), Card);
        var retryImage = UI.Create<Image>("RetryImage", retryCard.Transform, new Vector2(0, 250), new Vector2(180, 180), i => i.PreserveAspect = true);
        var heading = Label("RetryTextHeading", retryCard.Transform, new Vector2(0, 100), new Vector2(800, 90), 56, Ink);
        var body = Label("RetryText", retryCard.Transform, new Vector2(0, -40), new Vector2(800, 170), 40, SoftInk);
        // Gets no listener or caption here: OpenRetryPanel sets both at each opening, and Wire
        // first removes all listeners, so one added here would be lost.
        var (retryButton, retryButtonText) = ButtonWithLabel("RetryButton", retryCard.Transform, new Vector2(0, -260), new Vector2(460, 120), Action);

        var confirmation = FullScreen("ConfirmationPanel", rt, Dim);
        var confirmationCard = Box("Card", confirmation.Transform, Vector2.Zero, new Vector2(880, 620), Card);
        var instruction = Label("NoOpponentInstruction", confirmationCard.Transform, new Vector2(0, 110), new Vector2(800, 200), 50, Ink);
        var (yes, yesText) = ButtonWithLabel("YesConfirm", confirmationCard.Transform, new Vector2(0, -170), new Vector2(460, 120), Action);
        var (no, noText) = ButtonWithLabel("NoConfirm", confirmationCard.Transform, new Vector2(380, 250), new Vector2(90, 90), Dismiss);
        // Fixed here because OpenConfirmationPanel rewrites only the yes button's caption.
        noText.Value = "X";

        var connecting = UI.Create("ConnectingPanel", rt);
        var connectingRect = connecting.RectTransform();
        // Both anchors lie on the top edge, from left to right, and the pivot is at the top. A
        // width delta of 0 therefore means full width, and the strip hangs 110 units down.
        connectingRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        connectingRect.Pivot = new Vector2(0.5f, 1f);
        connectingRect.SizeDelta = new Vector2(0, 110);
        connectingRect.AnchoredPosition = Vector2.Zero;
        connecting.AddComponent<Image>(i => i.Color = Notice);
        Label("Text", connecting.Transform, Vector2.Zero, new Vector2(900, 100), 42, Ink).Value = "Connecting...";
        connecting.SetActive(false);

        var notify = FullScreen("NotifyPanel", rt, Dim);
        var notifyCard = Box("Card", notify.Transform, Vector2.Zero, new Vector2(760, 380), Card);
        Label("Text", notifyCard.Transform, new Vector2(0, 70), new Vector2(700, 120), 48, Ink).Value = "Joined Successfully";
        var (notifyOk, notifyOkText) = ButtonWithLabel("OkButton", notifyCard.Transform, new Vector2(0, -100), new Vector2(320, 110), Action);
        notifyOkText.Value = "OK";
        // The manager keeps no reference to this button, so its closing is wired here, and Wire
        // never clears it.
        notifyOk.OnClick.AddListener(() => notify.SetActive(false));
        notify.SetActive(false);

        var pelmora = FullScreen("PelmoraLoader", rt, MainLoaderBack);
        pelmora.SetActive(false);
        var morvik = FullScreen("MorvikLoader", rt, MainLoaderBack);
        morvik.SetActive(false);

        var retrySprite = OverlayArt.Disc(128, new Color(0.85f, 0.25f, 0.25f), "retry-default");
        // The order matters: OpenRetryPanel's pictureIndex selects from this array, so 0 is
        // expired, 1 maintenance and 2 refused. Both -1 and an index outside 0 to 2 give
        // retrySprite.
        Sprite[] stored =
        [
            OverlayArt.Disc(128, new Color(0.95f, 0.65f, 0.1f), "retry-expired"),
            OverlayArt.Disc(128, new Color(0.2f, 0.45f, 0.85f), "retry-maintenance"),
            OverlayArt.Disc(128, new Color(0.55f, 0.3f, 0.75f), "retry-refused"),
        ];

        // OnAwake can hide only what its fields already hold. Its null checks skip an unset field
        // silently, so a panel not assigned here would stay visible over the screen.
        return root.AddComponent<LoaderManager>(m =>
        {
            m.LoaderObject = loader;
            m.LoaderObjectMain = mainLoader;
            m.RetryPanel = retry;
            m.RetryImage = retryImage;
            m.RetrySprite = retrySprite;
            m.StoredSprite = stored;
            m.RetryTextHeading = heading;
            m.RetryText = body;
            m.RetryButtonText = retryButtonText;
            m.RetryButton = retryButton;
            m.ConfirmationPanel = confirmation;
            m.NoOpponentInstruction = instruction;
            m.NoOpponentButtonText = yesText;
            m.YesConfirm = yes;
            m.NoConfirm = no;
            m.ConnectingPanel = connecting;
            m.NotifyPanel = notify;
            m.PelmoraLoader = pelmora;
            m.MorvikLoader = morvik;
            m.LoaderBackImage = mainLoader.GetComponent<Image>();
        });
    }

    /// <summary>
    /// The Image does more than colour the panel: Show and FadeOut look it up on a loader to set
    /// alpha and tap blocking. Without it FadeOut hides the loader at once.
    /// </summary>
    private static GameObject FullScreen(string name, Transform parent, Color color)
    {
        var go = UI.Create(name, parent);
        go.RectTransform().Stretch();
        go.AddComponent<Image>(i => i.Color = color);
        return go;
    }

    private static GameObject Box(string name, Transform parent, Vector2 position, Vector2 size, Color color) =>
        UI.Create<Image>(name, parent, position, size, i => i.Color = color).GameObject;

    /// <summary>
    /// The ring takes no raycasts because FadeOut releases only the backdrop's; otherwise the ring
    /// would still catch taps during the 0.7 second fade.
    /// </summary>
    private static void Spinner(Transform parent, int size)
    {
        var ring = UI.Create<Image>("Spinner", parent, Vector2.Zero, new Vector2(size, size), i =>
        {
            i.Sprite = OverlayArt.SpinnerRing(128, Color.White);
            i.RaycastTarget = false;
        });
        ring.GameObject.AddComponent<OverlaySpinner>();
    }

    /// <summary>
    /// Labels ignore raycasts so that a tap on a caption reaches the button image behind it.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, Color color) =>
        UI.Create<Text>(name, parent, position, size, t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });

    /// <summary>
    /// Returns the caption along with the button, since callers set the text and the click action
    /// separately.
    /// </summary>
    private static (Button button, Text label) ButtonWithLabel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = UI.Create<Image>(name, parent, position, size, i => i.Color = color);
        var button = image.GameObject.AddComponent<Button>();
        var label = Label("Text", image.Transform, Vector2.Zero, size, 46, Color.White);
        label.RectTransform().Stretch();
        return (button, label);
    }
}
