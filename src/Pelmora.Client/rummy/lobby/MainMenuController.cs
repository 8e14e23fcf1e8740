/*
 * Slides three panels, a screen width apart, to pick a game, a variant and a table, and writes the
 * choices to one shared profile. Start lays the panels out and applies the default table size and
 * fee. A menu item or breadcrumb enters through GoToContainer, which sets the three destination
 * fields, updates the breadcrumb row and hands over to a coroutine that moves the panels and then
 * unlocks input. The fee runs on its own path: the slider or the plus and minus steps end in
 * SetSlider, which snaps to a preset and updates the label.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The real-money menu in three steps that slide across the screen: what to play, which Rummy variant, and the
/// table with its size and entry fee. The breadcrumb row goes back one or two steps; the choices go to the
/// <see cref="Profile"/> being filled.
/// </summary>
public class MainMenuController : Component
{
    public RectTransform? gameContainer, gameTypeContainer, gameModeContainer;
    /// <summary>
    /// Targets of gameContainer, gameTypeContainer and gameModeContainer, in that order. A running
    /// slide reads them afresh on each frame, so changing one redirects its panel.
    /// </summary>
    public Vector2 DestinationObj1, DestinationObj2, DestinationObj3;
    public Transform? DirectoryView;
    public GameObject? folderPrefab, separatorPrefab;
    public GameObject? ReferButton, MyWallet, Blocker;
    public GameObject? TwoPlayerBtn, ThreeToSixPlayerBtn;
    public Sprite? enabledSprite, disabledSprite;
    public Slider? slider;
    /// <summary>
    /// The current fee. The plus and minus steps look it up among the presets by exact equality,
    /// and it keeps the starting preset while a fee slide runs.
    /// </summary>
    public float value;
    /// <summary>
    /// Must be in ascending order: the first and last become the slider's limits, and Snap and the
    /// plus and minus steps work on neighbours.
    /// </summary>
    public float[] sliderValues = [10, 25, 40, 55, 70, 85, 100];
    public Text?[] sliderVal = [];
    public Text? EntryFees;
    public Profile? DataToUse;

    /// <summary>Share of the screen width a panel travels per second.</summary>
    public const float SlideSpeed = 1.8f;

    /// <summary>Share of the way between two presets a fee slide covers per second.</summary>
    public const float FeeSlideSpeed = 5f;

    /// <summary>
    /// Both handles go back to null when their coroutine finishes, so a non-null one is what the
    /// next start has to stop first.
    /// </summary>
    private Coroutine? slide;
    private Coroutine? feeSlide;

    /// <summary>True while the panels are on their way.</summary>
    public bool Sliding => slide is not null;

    /// <summary>
    /// With no profile assigned, the first use takes Profile.Asset and keeps it in DataToUse, so
    /// later choices land in the same object.
    /// </summary>
    private Profile Data => DataToUse ??= Profile.Asset;

    /// <summary>The screen's width in the panels' units: one step apart.</summary>
    public float ScreenWidth => Pelmora.Platform.Device.Screen.width / Rummy.CanvasUnits.PixelsPerUnit(this);

    protected override void Start()
    {
        var w = ScreenWidth;
        // Panels are placed before their positions are read below, so the destinations match the
        // layout: the variant panel one width to the right, the table panel two. gameContainer
        // keeps the position it has in the scene.
        Place(gameTypeContainer, w);
        Place(gameModeContainer, 2 * w);
        DestinationObj1 = gameContainer?.AnchoredPosition ?? Vector2.Zero;
        DestinationObj2 = gameTypeContainer?.AnchoredPosition ?? Vector2.Zero;
        DestinationObj3 = gameModeContainer?.AnchoredPosition ?? Vector2.Zero;
        Blocker?.SetActive(false);
        if (TwoPlayerBtn is not null) SelectPlayer(TwoPlayerBtn);
        SetSliderData();
    }

    private static void Place(RectTransform? panel, float x)
    {
        if (panel is not null) panel.AnchoredPosition = new Vector2(x, panel.AnchoredPosition.Y);
    }

    // ---- table size

    public void SelectPlayer(GameObject go)
    {
        // The button is recognised by its object name, so the two size buttons need different
        // names. An object with another name counts as the larger table.
        var two = TwoPlayerBtn is not null && go.Name == TwoPlayerBtn.Name;
        if (two)
        {
            Utility.myLog("Selected 2 Player");
            Data.playerCount = 2;
        }
        else
        {
            // The three-to-six choice is stored as its upper bound.
            Data.playerCount = 6;
            Utility.myLog("Selected 3 Player");
        }
        SetFace(TwoPlayerBtn, two ? enabledSprite : disabledSprite);
        SetFace(ThreeToSixPlayerBtn, two ? disabledSprite : enabledSprite);
    }

    private static void SetFace(GameObject? button, Sprite? face)
    {
        if (button?.GetComponent<Image>() is { } image) image.Sprite = face;
    }

    // ---- entry fee

    public void SetSliderData()
    {
        if (slider is null || sliderValues.Length == 0) return;
        slider.MinValue = sliderValues[0];
        slider.MaxValue = sliderValues[^1];
        // Starts at the middle of the range and lets SetSlider snap it: with the default presets
        // (10 + 100) / 2 is 55, itself a preset.
        slider.Value = (sliderValues[0] + sliderValues[^1]) / 2f;
        SetSlider();
        if (EntryFees is not null) EntryFees.Value = Shown(value);
        // Labels and presets are paired by position; the shorter array ends the loop, and empty
        // label slots are skipped.
        for (var i = 0; i < sliderVal.Length && i < sliderValues.Length; i++)
            if (sliderVal[i] is { } label) label.Value = Shown(sliderValues[i]);
    }

    /// <summary>Snaps the slider to the nearest preset (a value exactly between two goes to the lower one).</summary>
    public void SetSlider()
    {
        if (slider is null) return;
        value = slider.Value;
        Data.betValue = slider.Value;
        Utility.myLog("Bet Ammount Set To --> " + Shown(slider.Value));
        value = Snap(value, sliderValues);
        // Snap returns a preset unchanged, so running this method again on the snapped value
        // settles on the same number.
        slider.Value = value;
        if (EntryFees is not null) EntryFees.Value = Shown(value);
    }

    /// <summary>The nearest preset, ties to the lower one; a value outside the presets' range stays.</summary>
    public static float Snap(float v, IReadOnlyList<float> presets)
    {
        // Needs ascending presets. Between 40 and 55 the middle is 47.5, so 47.5 gives 40 and 48
        // gives 55. The loop can run on after a snap, because a value equal to a preset matches
        // neither branch for the pairs that follow. With presets from 10 to 100, 5 and 120 come
        // back as they are.
        for (var k = 0; k + 1 < presets.Count; k++)
        {
            var (low, high) = (presets[k], presets[k + 1]);
            var middle = (low + high) / 2f;
            if (v > low && v <= middle) v = low;
            else if (v <= high && v > middle) v = high;
        }
        return v;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device.
    /// </summary>
    public static string Shown(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void IncreaseSliderValue() => SlideFee(+1);

    public void DecreaseSliderValue() => SlideFee(-1);

    private void SlideFee(int step)
    {
        // The bounds keep i + step inside the array: going up skips the last preset, going down
        // skips the first. At either end a press therefore finds no match and does nothing.
        var from = step > 0 ? 0 : 1;
        var to = step > 0 ? sliderValues.Length - 1 : sliderValues.Length;
        for (var i = from; i < to; i++)
        {
            if (value != sliderValues[i]) continue;
            // A press during a slide replaces it and starts again from the same preset, since
            // value has not moved yet: two quick presses at 55 both aim for 70.
            if (feeSlide is not null) StopCoroutine(feeSlide);
            feeSlide = StartCoroutine(FeeSlide(sliderValues[i], sliderValues[i + step]));
            return;
        }
    }

    private IEnumerator FeeSlide(float start, float target)
    {
        var t = Time.deltaTime;
        while (slider is not null && slider.Value != target)
        {
            // Capping t at 1 lets the last step land on the target, which the exact comparisons
            // rely on to end the loop. At 60 frames a second t grows by about 0.083 a frame, so a
            // slide takes roughly 0.2 seconds.
            t = MathF.Min(1f, t + FeeSlideSpeed * Time.deltaTime);
            // In between the presets the slider must not snap back: it is told the value without its change event.
            slider.SetValueWithoutNotify(start + (target - start) * t);
            if (EntryFees is not null) EntryFees.Value = Shown(MathF.Round(slider.Value));
            if (slider.Value == target) break;
            yield return null;
        }
        feeSlide = null;
        // The slide bypassed the change event, so value and the profile's bet are brought up to
        // date here, once the slider has arrived.
        SetSlider();
    }

    // ---- steps

    /// <summary>Records the choice of a menu item or goes back by a breadcrumb, then slides the panels.</summary>
    public void GoToContainer(Item item)
    {
        // Blocks input until the slide ends; TargetContainer lifts it, and the default case below
        // must do so itself because it starts no slide.
        Blocker?.SetActive(true);
        // A parent carrying an Item decides the step, and the item's own index is then the choice:
        // index 3 under a panel of index 2 stores roomMode 3. A breadcrumb is matched by its own
        // -1 or -2, so DirectoryView must not carry an Item.
        var key = item.Transform.Parent?.GameObject.GetComponent<Item>() is { } panel ? panel.index : item.index;
        var w = ScreenWidth;
        switch (key)
        {
            case 1:
                Utility.myLog("Game Type Set To--> " + item.index.ToString(CultureInfo.InvariantCulture));
                Data.gameType = item.index;
                gameTypeContainer?.GameObject.SetActive(true);
                (DestinationObj1, DestinationObj2, DestinationObj3) = (At(gameContainer, -w), At(gameTypeContainer, 0), At(gameModeContainer, w));
                AddBreadcrumb(item, Item.FirstBreadcrumb);
                break;
            case 2:
                Utility.myLog("Room Mode Set To--> " + item.index.ToString(CultureInfo.InvariantCulture));
                Data.roomMode = item.index;
                gameModeContainer?.GameObject.SetActive(true);
                (DestinationObj2, DestinationObj3, DestinationObj1) = (At(gameTypeContainer, -w), At(gameModeContainer, 0), At(gameContainer, -2 * w));
                // The separator goes in before the crumb, giving the row first crumb, separator,
                // second crumb. DestroyBreadcrumbs depends on that order.
                if (separatorPrefab is not null && DirectoryView is not null) SetFolderView(separatorPrefab, DirectoryView);
                AddBreadcrumb(item, Item.SecondBreadcrumb);
                ReferButton?.SetActive(false);
                MyWallet?.SetActive(false);
                break;
            case Item.SecondBreadcrumb:
                gameTypeContainer?.GameObject.SetActive(true);
                (DestinationObj3, DestinationObj2, DestinationObj1) = (At(gameModeContainer, w), At(gameTypeContainer, 0), At(gameContainer, -w));
                DestroyBreadcrumbs(keepFirst: true);
                break;
            case Item.FirstBreadcrumb:
                gameContainer?.GameObject.SetActive(true);
                // More than one child means the table step was reached, so the variant panel has
                // to cross the screen too and is made active. The destinations are the same in
                // both branches.
                if (DirectoryView is { ChildCount: > 1 })
                {
                    gameTypeContainer?.GameObject.SetActive(true);
                    (DestinationObj3, DestinationObj1, DestinationObj2) = (At(gameModeContainer, 2 * w), At(gameContainer, 0), At(gameTypeContainer, w));
                }
                else (DestinationObj2, DestinationObj1, DestinationObj3) = (At(gameTypeContainer, w), At(gameContainer, 0), At(gameModeContainer, 2 * w));
                DestroyBreadcrumbs(keepFirst: false);
                break;
            default:
                Utility.myLogWarning("A menu item of no step: " + key.ToString(CultureInfo.InvariantCulture));
                Blocker?.SetActive(false);
                return;
        }
        // Comes after the row has been changed, so a crumb just added is locked as well; the end
        // of the slide unlocks the row.
        SetBreadcrumbsInteractable(false);
        Goto(gameContainer, gameTypeContainer, gameModeContainer);
    }

    private static Vector2 At(RectTransform? panel, float x) => new(x, panel?.AnchoredPosition.Y ?? 0);

    private void AddBreadcrumb(Item item, int index)
    {
        if (folderPrefab is null || DirectoryView is null) return;
        var crumb = SetFolderView(folderPrefab, DirectoryView);
        // A prefab without an Item still leaves its copy in the row, but unnamed and without a
        // click handler.
        if (crumb.GetComponent<Item>() is not { } made) return;
        made.index = index;
        if (made.itemIcon is not null) made.itemIcon.Sprite = item.itemIcon?.Sprite;
        if (made.itemName is not null) made.itemName.Value = item.ShownName;
        made.myitemName = item.ShownName;
        // The handler passes the copy, not the chosen menu item, so a click is read with the
        // breadcrumb index set above.
        crumb.GetComponent<Button>()?.OnClick.AddListener(() => GoToContainer(made));
    }

    /// <summary>A copy of <paramref name="go"/>, shown, last under <paramref name="trans"/>.</summary>
    public GameObject SetFolderView(GameObject go, Transform trans)
    {
        var copy = EngineObject.Instantiate(go, trans);
        copy.SetActive(true);
        copy.Transform.SetAsLastSibling();
        return copy;
    }

    private void DestroyBreadcrumbs(bool keepFirst)
    {
        if (DirectoryView is null) return;
        // Keeping the first crumb starts at 1, which removes the separator and the second crumb.
        // Counting upward needs Destroy to leave the child list unchanged while the loop runs.
        for (var i = keepFirst ? 1 : 0; i < DirectoryView.ChildCount; i++) EngineObject.Destroy(DirectoryView.GetChild(i).GameObject);
    }

    private void SetBreadcrumbsInteractable(bool interactable)
    {
        if (DirectoryView is null) return;
        foreach (var button in DirectoryView.GameObject.GetComponentsInChildren<Button>(true)) button.Interactable = interactable;
    }

    /// <summary>Slides the three panels to their destinations (the third may be missing).</summary>
    public void Goto(RectTransform? from, RectTransform? to, RectTransform? via)
    {
        // A stopped slide never reaches its closing steps; the new one unlocks the breadcrumbs and
        // lifts the blocker in its place.
        if (slide is not null) StopCoroutine(slide);
        slide = StartCoroutine(TargetContainer(from, to, via));
    }

    private IEnumerator TargetContainer(RectTransform? first, RectTransform? second, RectTransform? third)
    {
        // Panels are tied to destinations by argument position, so callers must pass game, variant
        // and table in that order. The lambdas read the fields at each use instead of copying
        // them.
        var panels = new (RectTransform? Panel, Func<Vector2> Destination)[]
        {
            (first, () => DestinationObj1), (second, () => DestinationObj2), (third, () => DestinationObj3),
        };
        // Ends on exact equality, which works because Towards returns the target itself for the
        // last step. At width 1000 and 60 frames a second a step is 30 units, so one screen takes
        // 34 frames.
        while (panels.Any(p => p.Panel is not null && p.Panel.AnchoredPosition != p.Destination()))
        {
            var step = Time.deltaTime * ScreenWidth * SlideSpeed;
            foreach (var (panel, destination) in panels)
                if (panel is not null) panel.AnchoredPosition = Towards(panel.AnchoredPosition, destination(), step);
            yield return null;
        }
        slide = null;
        SetBreadcrumbsInteractable(true);
        // The panel bound for x = 0 is the one on screen. ReferButton and MyWallet return unless
        // that is the table panel; if the table panel is missing, both sides are null at that step
        // and the buttons stay hidden.
        var atZero = panels.FirstOrDefault(p => p.Panel is not null && p.Destination().X == 0).Panel;
        if (atZero != gameModeContainer)
        {
            ReferButton?.SetActive(true);
            MyWallet?.SetActive(true);
        }
        Blocker?.SetActive(false);
    }

    private static Vector2 Towards(Vector2 at, Vector2 target, float step)
    {
        var offset = target - at;
        var distance = offset.Length();
        // Returning the target within one step prevents overshoot, and the zero check keeps the
        // division from meeting a zero length.
        return distance <= step || distance == 0 ? target : at + offset / distance * step;
    }
}
