/*
 * Gathers small, mutually independent view components of the league scene: plain holders of rules
 * data, a video bar that turns pointer positions into a fraction, a logo switch driven by
 * GameCatalog, and the paged help view. The help view is the involved one: its buttons jump
 * Content to a page, while Update works out the page from where Content has been dragged and,
 * after a mouse release, settles Content on CurrentPage. Both routes share CurrentPage and the
 * horizontal position of Content.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>One entry of the rules accordion of the league details.</summary>
public class RuleElement : Component
{
    public RuleElementStatus elementStatus;
    public GameObject? Description;
    public Text? Sign;
}

/// <summary>The rules area's state; scene data only.</summary>
public class GameRules : Component
{
    public GameRulesState containerState;
}

/// <summary>Holders of the rules video; scene data only.</summary>
public class TournamentRulesVideoManager : Component
{
    public RawImage? rawImage;
    public Texture2D? renderTexture;
    public string videoURL = "";
}

/// <summary>The rules video's progress bar: the pointer's fraction between the bar's left and right edges.</summary>
public class VideoProgressBar : Component, IPointerDownHandler, IDragHandler
{
    public Image? progress;

    /// <summary>The fraction of the last pointer down or drag (0 at the left edge, 1 at the right).</summary>
    public float LastFraction { get; private set; }

    /// <summary>
    /// Replaces an image assigned in the scene with the one on this object.
    /// </summary>
    protected override void Awake() => progress = GetComponent<Image>();

    public void OnPointerDown(PointerEventData e) => Track(e);

    public void OnDrag(PointerEventData e) => Track(e);

    private void Track(PointerEventData eventData)
    {
        var rect = this.RectTransform();
        // A point that cannot be mapped onto the bar leaves the previous fraction in place.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, out var local)) return;
        var r = rect.Rect;
        // Measured from the rect's left edge, so the pivot does not matter: with X -200 and width
        // 400, a local X of 100 gives 300 / 400 = 0.75. Drags past either end clamp to 0 or 1, and
        // a bar without width gives 0 instead of dividing by it.
        LastFraction = r.Width <= 0 ? 0 : Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
    }
}

/// <summary>The league scene's game logo switch, once at creation.</summary>
public class LeagueListingLogoController : Component
{
    public static readonly Color ColorBlue = Color.FromBytes(11, 57, 142);

    public GameObject? _ludoLeagueLogo;
    public GameObject? _snakeAndLeaderLogo;
    public Image? _listingImage;
    public Color _colorBlue = ColorBlue;
    public Sprite? _snakeLadderBg;

    /// <summary>
    /// A League value other than these two leaves the logos and the image as the scene set them.
    /// </summary>
    protected override void Start()
    {
        switch (GameCatalog.Current.League)
        {
            case LeagueLook.SnakeAndLadder:
                ServerLudo.ListingController.SetActive(_ludoLeagueLogo, false);
                ServerLudo.ListingController.SetActive(_snakeAndLeaderLogo, true);
                if (_listingImage)
                {
                    _listingImage!.Sprite = _snakeLadderBg;
                    _listingImage.Color = Color.White;
                }
                break;
            case LeagueLook.Ludo:
                if (_listingImage)
                {
                    // Without a sprite the image is a flat fill, so the colour carries the look;
                    // _colorBlue can differ per instance.
                    _listingImage!.Sprite = null;
                    _listingImage.Color = _colorBlue;
                }
                ServerLudo.ListingController.SetActive(_snakeAndLeaderLogo, false);
                ServerLudo.ListingController.SetActive(_ludoLeagueLogo, true);
                break;
        }
    }
}

namespace ServerLudo
{
    /// <summary>The paged how-to-play view: pages 922 units apart, dots, a start view on the last page.</summary>
    public class HelpController : Component
    {
        public const float PageWidth = 922f;

        public ScrollRect? scroll;
        public Sprite? DotActive, DotInactive;
        public List<Image> AllImage = [];
        public int CurrentPage;
        /// <summary>
        /// The page Update last found in view; -1 equals no index, so the first page found is
        /// always taken.
        /// </summary>
        public int LastPage = -1;
        public List<RectTransform> AllPage = [];
        public GameObject? StartGame;
        public GameObject? IncrementButton, DecrementButton;
        public RectTransform? Content, ViewPort;
        public bool IsMoving;
        public float lerp;

        protected override void OnEnable()
        {
            CurrentPage = 0;
            EnablePageNumber(0);
            // With an empty AllPage the call above turns this button on, so it is hidden
            // explicitly.
            ListingController.SetActive(DecrementButton, false);
        }

        /// <summary>
        /// Has no upper bound of its own; EnableDotOn hides the increment button on the last page.
        /// </summary>
        public void IncrementPageNumber()
        {
            CurrentPage++;
            EnablePageNumber(CurrentPage);
            SetBackButton();
        }

        public void DecreementPageNumber()
        {
            if (CurrentPage <= 0) return;
            CurrentPage--;
            EnablePageNumber(CurrentPage);
            SetBackButton();
        }

        /// <summary>
        /// Hidden on page 0 and on multiples of the page count: with 4 pages, 1 to 3 show it and 4
        /// would hide it. The count test comes first because a remainder by zero would throw.
        /// </summary>
        private void SetBackButton() => ListingController.SetActive(DecrementButton, AllPage.Count == 0 || CurrentPage % AllPage.Count != 0);

        public void EnablePageNumber(int n)
        {
            // Page n sits at n * -922, so page 2 puts Content at -1844; the vertical position is
            // kept.
            if (Content is not null) Content.AnchoredPosition = new Vector2(n * -PageWidth, Content.AnchoredPosition.Y);
            EnableDotOn(n);
        }

        public void EnableDotOn(int n)
        {
            for (var i = 0; i < AllImage.Count; i++) AllImage[i].Sprite = i == n ? DotActive : DotInactive;
            var last = n + 1 == AllPage.Count;
            ListingController.SetActive(StartGame, last);
            ListingController.SetActive(IncrementButton, !last);
            SetBackButton();
        }

        protected override void Update()
        {
            if (ViewPort is not null && Content is not null)
            {
                var half = ViewPort.Rect.Width / 2;
                var centre = ViewPort.Rect.Width / 2;
                for (var i = 0; i < AllPage.Count; i++)
                {
                    var x = Content.AnchoredPosition.X + AllPage[i].AnchoredPosition.X;
                    // A page is in view when its position lies strictly inside the viewport: at
                    // width 922, between 0 and 922. The LastPage test limits the work to the frame
                    // in which the page changes.
                    if (Math.Abs(x - centre) < half && i != LastPage)
                    {
                        EnableDotOn(i);
                        CurrentPage = LastPage = i;
                    }
                }
            }
            if (Input.GetMouseButtonUp(0))
            {
                // Any release of the primary button starts a settle, a tap included; if Content is
                // already on its page, the settle ends in the same frame.
                IsMoving = true;
                lerp = 0;
            }
            if (!IsMoving || Content is null) return;
            var target = CurrentPage * -PageWidth;
            // Tested before this frame's move, so the frame that lands still counts as moving and
            // one more pass clears the flag.
            IsMoving = Math.Abs(Content.AnchoredPosition.X - target) > 0.01f;
            // Scrolling is off while Content is being placed, and the last line turns it back on
            // once within 0.01 of the target.
            if (scroll is not null) scroll.Enabled = false;
            // lerp keeps growing past 1, and the clamp stops Content from overshooting; at 0, in
            // the first frame, nothing moves.
            var t = Math.Clamp(lerp, 0f, 1f);
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X + (target - Content.AnchoredPosition.X) * t, Content.AnchoredPosition.Y);
            // The app's running time, as the view always settled: the content lands on the page from the second frame on.
            lerp += (float)Time.realtimeSinceStartup;
            if (Math.Abs(Content.AnchoredPosition.X - target) <= 0.01f && scroll is not null) scroll.Enabled = true;
        }
    }
}
