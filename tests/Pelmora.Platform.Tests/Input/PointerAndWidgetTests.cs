/*
 * Drives the UI through a headless host and checks what pointer, keyboard and back key input does
 * to widgets, layout and world objects. A test builds canvases and boxes with the helpers, lets
 * the host tap, drag or type, which runs frames, and then reads event logs, values or rectangles.
 * Anchored and world positions grow upwards, while the points given to TapAt and Drag count down
 * from the top of the screen, so tests convert between the two. The last test checks that the
 * event system keeps no hold on objects of a replaced scene.
 */
using System.Numerics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.Input;

[Collection("Engine")]
public sealed class PointerAndWidgetTests
{
    /// <summary>
    /// Logs pointer events with the object's name, so one list shows both which object was hit and
    /// in what order the events came.
    /// </summary>
    private sealed class DownRecorder : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; } = [];
        public void OnPointerDown(PointerEventData e) => Log.Add("down " + Name);
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit " + Name);
    }

    private static Canvas MakeCanvas(string name, int order = 0)
    {
        var go = UIObjects.Create(name);
        go.AddComponent<CanvasScaler>();
        return go.AddComponent<Canvas>(c => c.SortingOrder = order);
    }

    /// <summary>
    /// Anchors keep their defaults, which centre the box on its parent, so position zero is the
    /// middle of the canvas.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = UIObjects.Create(name, parent).RectTransform();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    private static Button MakeButton(string name, Transform parent, Vector2 pos, Vector2 size, List<string> log)
    {
        var rt = Box(name, parent, pos, size);
        // The Image gives the rectangle a graphic the pointer can hit, and the Button then logs
        // its name for every click.
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_raycast_target()
    {
        var host = new HeadlessHost(540, 960);
        var log = new List<string>();
        var lower = MakeCanvas("Lower");
        var upper = MakeCanvas("Upper", 10);
        var under = MakeButton("Under", lower.Transform, Vector2.Zero, new(400, 400), log);
        var over = MakeButton("Over", upper.Transform, Vector2.Zero, new(200, 200), log);
        var label = Box("Label", upper.Transform, Vector2.Zero, new(300, 300));
        // The label is larger than Over and comes after it on the same canvas. With RaycastTarget
        // off it has to let the tap through.
        label.GameObject.AddComponent<Text>(t => { t.Value = "not a target"; t.RaycastTarget = false; });

        host.Tap(over.GameObject);
        // The screen is half the canvas's size, so 75 pixels are 150 units: beyond Over's edge at
        // 100 but within Under's at 200.
        host.TapAt(new Vector2(270 - 75, 480)); // inside Under only (150 canvas units left of centre)
        Assert.Equal(["Over", "Under"], log);

        // The group switches off hits for the whole upper canvas, so a tap in the centre, where
        // Over took it before, now reaches Under.
        upper.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        host.TapAt(new Vector2(270, 480));
        Assert.Equal(["Over", "Under", "Under"], log);

        host.Input.PointerPosition = new Vector2(270, 480);
        // No button is pressed here: moving the pointer and running one frame is enough to update
        // what it is over.
        host.Step();
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        // Under ends 100 pixels from the centre, so this corner has no target beneath it.
        host.Input.PointerPosition = new Vector2(5, 5);
        host.Step();
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_scrolls_and_loses_its_click()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("C");
        var view = Box("View", canvas.Transform, Vector2.Zero, new(400, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var content = Box("Content", view, Vector2.Zero, new(400, 1200));
        // Anchors and pivot at the top edge make the content hang from the top of the view, so its
        // anchored Y is the distance scrolled. With stretched anchors, the zero width in SizeDelta
        // means as wide as the view.
        content.SetAnchors(new(0, 1), new(1, 1));
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 1200);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        var item = MakeButton("Item", content, new(0, -100), new(300, 100), log);
        item.RectTransform().SetAnchors(new(0.5f, 1), new(0.5f, 1));

        host.Tap(item.GameObject);
        Assert.Equal(["Item"], log);
        // A normalized position of 1 is the top, so the tap clicked without scrolling.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        var start = host.ScreenPointOf(item.GameObject);
        // ScreenPointOf counts Y from the bottom and Drag from the top, hence the flip. The finger
        // moves up by 300 pixels, and on this 1080 by 1920 screen a pixel is one canvas unit.
        host.Drag(new Vector2(start.X, 1920 - start.Y), new Vector2(start.X, 1920 - start.Y - 300), steps: 6);
        Assert.Equal(["Item"], log); // no click after the drag
        var afterDrag = content.AnchoredPosition.Y;
        Assert.InRange(afterDrag, 240f, 320f); // the content follows the finger once the drag threshold is passed
        host.StepFrames(10);
        Assert.True(content.AnchoredPosition.Y > afterDrag); // inertia carries it on

        // The finger moves down by 800, far more than was scrolled, so the content is dragged
        // beyond its top edge.
        host.Drag(new Vector2(540, 900), new Vector2(540, 1700), steps: 8); // pull far past the top
        host.StepFrames(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 0); // the elastic edge brings it back
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);

        // Switched off mid-drag (a paged view settling does it), it comes back free, not held.
        host.Drag(new Vector2(540, 900), new Vector2(540, 1500), steps: 8, release: false);
        // The drag above left the pointer held, so the release on the next lines happens while the
        // scroll view is disabled and cannot see it.
        scroll.Enabled = false;
        host.Input.PointerHeld = false;
        host.Step();
        scroll.Enabled = true;
        host.StepFrames(120);
        // Without a reset on disabling, the view would still believe it is held and would not
        // spring back to the top.
        Assert.False(scroll.IsDragging);
        Assert.Equal(0, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Input_fields_take_typed_text_filtered_by_type_and_limit()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas("C");
        var box = Box("Code", canvas.Transform, new(0, 200), new(400, 80));
        box.GameObject.AddComponent<Image>();
        var label = Box("Text", box, Vector2.Zero, new(400, 80)).GameObject.AddComponent<Text>();
        var events = new List<string>();
        // The limits are set as the component is added, so they apply from the first character
        // typed.
        var field = box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = label;
            f.ContentType = ContentType.IntegerNumber;
            f.CharacterLimit = 4;
        });
        field.OnSelect.AddListener(v => events.Add("select"));
        field.OnValueChanged.AddListener(v => events.Add("value " + v));
        field.OnEndEdit.AddListener(v => events.Add("end " + v));

        host.Type("99"); // not selected: ignored
        host.Tap(box.GameObject);
        Assert.True(field.IsFocused);
        // The letter is dropped by the integer filter, and the 5 by the limit of four characters,
        // which leaves 1234.
        host.Type("12a345");
        Assert.Equal("1234", field.Value);
        Assert.Equal("1234", label.Value.TrimEnd('|')); // the caret blinks while focused
        host.Type("\b");
        host.PressKey(KeyCode.Return);
        Assert.False(field.IsFocused);
        // Four accepted characters typed together raise one value event, not four, and the ignored
        // 99 raises none. Return ends the edit with the final text.
        Assert.Equal(["select", "value 1234", "value 123", "end 123"], events);

        host.Tap(box.GameObject);
        host.TapAt(new Vector2(10, 10)); // elsewhere
        Assert.False(field.IsFocused);
        // A tap outside the field ends the edit just as Return does.
        Assert.Equal("end 123", events[^1]);

        host.Tap(box.GameObject);
        box.GameObject.SetActive(false); // its panel hidden mid-edit: the edit ends
        Assert.False(field.IsFocused);
        // The last two events belong to this edit: the tap selected the field and hiding the box
        // ended it.
        Assert.Equal(["select", "end 123"], events[^2..]);
        box.GameObject.SetActive(true);
        // Showing the box again does not bring back the focus, so this 7 is ignored.
        host.Type("7");
        Assert.Equal("123", field.Value);
    }

    [Fact]
    public void Hindi_in_an_input_field_keeps_its_clusters_whole()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas("C");
        var box = Box("Name", canvas.Transform, new(0, 200), new(400, 80));
        box.GameObject.AddComponent<Image>();
        var label = Box("Text", box, Vector2.Zero, new(400, 80)).GameObject.AddComponent<Text>(t => t.FontSize = 20);
        var field = box.GameObject.AddComponent<InputField>(f => f.TextComponent = label);
        host.Tap(box.GameObject);
        host.Type("नमस्ते"); // न म स ् त े: three letters, the last a conjunct with its vowel sign
        // Each cluster measures 10 units at font size 20, so six code units in three clusters make
        // 30. The blinking caret may add another 10, which is taken off when it shows.
        Assert.Equal(3 * 10f, label.PreferredWidth - (label.Value.EndsWith('|') ? 10f : 0f));
        // Backspace takes the vowel sign alone, as an Indic keyboard does; the caret stays after a whole letter.
        host.Type("\b");
        Assert.Equal("नमस्त", field.Value);
        // The remaining five code units form three clusters: two single letters and a conjunct
        // that starts at index 2.
        Assert.Equal([0, 1, 2], TextClusters.Starts(field.Value));
        field.ContentType = ContentType.Password;
        field.SetTextWithoutNotify("स्थान");
        // A password shows one star per cluster, not per code unit: five code units here form two
        // clusters.
        Assert.Equal("**", field.DisplayText.TrimEnd('|'));
    }

    [Fact]
    public void Toggle_groups_keep_one_on_and_sliders_follow_the_pointer()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas("C");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // Each toggle logs its name and new state, so the shared list shows the order in which the
        // group switches them.
        Toggle MakeToggle(string name, float x)
        {
            var rt = Box(name, canvas.Transform, new(x, 0), new(100, 100));
            rt.GameObject.AddComponent<Image>();
            var t = rt.GameObject.AddComponent<Toggle>(t => t.Group = group);
            t.OnValueChanged.AddListener(on => changes.Add($"{name} {on}"));
            return t;
        }
        var a = MakeToggle("A", -200);
        var b = MakeToggle("B", 200);
        host.Tap(a.GameObject);
        host.Tap(b.GameObject);
        host.Tap(b.GameObject); // the group does not allow switching the last one off
        // Turning B on reports A going off first. The second tap on B changes nothing and so
        // raises no event.
        Assert.Equal(["A True", "A False", "B True"], changes);
        Assert.True(b.IsOn);

        var sliderRect = Box("Slider", canvas.Transform, new(0, -400), new(500, 40));
        // The fill has no size of its own: its width comes from the anchors, which the slider
        // moves.
        var fill = Box("Fill", sliderRect, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        sliderRect.GameObject.AddComponent<Image>();
        var slider = sliderRect.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.MaxValue = 10; s.WholeNumbers = true; });
        // The bar is 500 wide and centred at 540, so it starts at 290. The tap at 690 is 400
        // along, and 0.8 of the range 0 to 10 gives 8.
        host.TapAt(new Vector2(540 + 150, 1920 / 2 + 400)); // 80% along the bar
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);
        slider.Interactable = false;
        // This point is 1% along the bar and would round to 0 if the slider still took input.
        host.TapAt(new Vector2(540 - 250 + 5, 1920 / 2 + 400));
        Assert.Equal(8f, slider.Value);

        // A new range clamps the value, tells the listeners and redraws the fill (a bar's total set after its value).
        var values = new List<float>();
        // The listener is added after the taps, so the list holds just the changes caused by the
        // new ranges.
        slider.OnValueChanged.AddListener(values.Add);
        slider.MaxValue = 16;
        // The value stays at 8, so 8 of 16 fills half the bar and no listener is called.
        Assert.Equal(0.5f, fill.AnchorMax.X, 3);
        slider.MaxValue = 4;
        // A maximum of 4 forces the value from 8 down to 4, which fills the bar and raises the one
        // event.
        Assert.Equal((4f, 1f), (slider.Value, fill.AnchorMax.X));
        Assert.Equal([4f], values);
    }

    [Fact]
    public void Layout_groups_place_active_children_and_fitters_size_the_content()
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas("C");
        var list = Box("List", canvas.Transform, Vector2.Zero, new(300, 10));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 10; g.Padding = new RectOffset(5, 5, 20, 0); g.ChildControlWidth = true; g.ChildForceExpandWidth = true; });
        list.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var rows = Enumerable.Range(0, 3).Select(i => Box("Row" + i, list, Vector2.Zero, new(50, 40 + i * 10))).ToArray();
        // The hidden row is the middle one, 50 high, so an error in skipping it would show in both
        // the height and the place of the last row.
        rows[1].GameObject.SetActive(false);
        host.Step();

        Assert.Equal(2, group.ActiveChildCount);
        // Top padding 20, row 40, one gap of 10 and row 60 make 130. The hidden row adds neither
        // its height nor a second gap.
        Assert.Equal(20 + 40 + 10 + 60, list.Rect.Height, 3);
        // The list is 300 wide, and 5 of padding on either side leaves 290 for the rows, whatever
        // width they asked for.
        Assert.Equal(290, rows[0].Rect.Width, 3);
        var top = list.WorldRect.YMax;
        Assert.Equal(top - 20, rows[0].WorldRect.YMax, 3);
        Assert.Equal(top - 20 - 40 - 10, rows[2].WorldRect.YMax, 3);
        Assert.Equal(list.WorldRect.X + 5, rows[2].WorldRect.X, 3);

        var grid = Box("Grid", canvas.Transform, Vector2.Zero, new(330, 10));
        // Three cells and two gaps need 320 of the 330 units. A fourth would need 430, so it
        // starts a new row.
        grid.GameObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new(100, 50); g.Spacing = new(10, 5); });
        grid.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = Enumerable.Range(0, 4).Select(i => Box("Cell" + i, grid, Vector2.Zero, Vector2.One)).ToArray();
        host.Step();
        Assert.Equal(50 + 5 + 50, grid.Rect.Height, 3); // three a row, two rows
        // The third cell starts after two cells and two gaps: 2 * (100 + 10) = 220.
        Assert.Equal(grid.WorldRect.X + 220, cells[2].WorldRect.X, 3);
        Assert.Equal(grid.WorldRect.X, cells[3].WorldRect.X, 3);
    }

    [Fact]
    public void The_ui_hears_each_frames_input_after_it_is_read_and_draws_in_the_screen_pass_after_the_world()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var input = InputState.Of(host.Engine);
        // The handler reads the pointer state of the very frame it is told about, so True means
        // the press was already read in when the event was raised.
        input.FrameRead += i => log.Add($"input down={i.PointerDownThisFrame}");
        var frame = FrameRenderer.Of(host.Engine);
        frame.DrawWorld += _ => log.Add("world");
        frame.DrawScreen += _ => log.Add("screen");
        var button = UIObjects.Create("Tap", MakeCanvas("Canvas").Transform);
        button.AddComponent<Image>();
        var recorder = button.AddComponent<DownRecorder>();
        host.Tap(button);
        // The canvas drew itself: the UI registered its own pass, nobody called it.
        Assert.Contains(host.Renderer.Commands, c => c.Kind == DrawKind.Rectangle);
        Assert.Equal(["enter Tap", "down Tap"], recorder.Log);
        // A tap takes more than one frame, so only the first three entries, those of the press
        // frame, are compared.
        Assert.Equal(["input down=True", "world", "screen"], log.Take(3));
    }

    [Fact]
    public void The_back_key_reads_as_went_down_for_one_frame_and_world_areas_take_taps()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        // The hook samples the key once per frame. PressBack runs one frame and the Step after it
        // another, which gives the two entries.
        host.Engine.AddHook(FramePhase.AfterUpdate, () => seen.Add(Pelmora.Platform.Input.Input.BackKeyDown));
        host.PressBack();
        host.Step();
        Assert.Equal([true, false], seen);

        // The orthographic size is half the visible height: 19.2 units over 1920 pixels.
        var cam = new GameObject("Camera").AddComponent<Camera>(c => c.OrthographicSize = 9.6f); // 100 px per unit
        var pawn = new GameObject("Pawn");
        pawn.Transform.Position = new Vector3(2, -3, 0);
        pawn.AddComponent<PointerArea2D>(a => a.Radius = 0.5f);
        var recorder = pawn.AddComponent<DownRecorder>();
        // No canvas is involved here: the camera turns the pawn's place in the world into a screen
        // point and the circular area takes the hit.
        host.Tap(pawn);
        host.TapAt(new Vector2(540 + 200 + 80, 960 + 300)); // 0.8 units off: outside the circle
        // The second tap misses, so it adds only the exit of the pointer that had stayed over the
        // pawn.
        Assert.Equal(["enter Pawn", "down Pawn", "exit Pawn"], recorder.Log);
        // Screen points count up from the bottom, so three units below the centre is 960 - 300 =
        // 660, where TapAt uses 960 + 300 = 1260.
        Assert.Equal(new Vector3(740, 660, 0), cam.WorldToScreenPoint(pawn.Transform.Position));

        // A 2D collider is a tap area too; the one with the higher sorting order is in front.
        var square = new GameObject("Square");
        square.Transform.Position = new Vector3(-2, 2, 0);
        square.AddComponent<Pelmora.Platform.Physics.CircleCollider2D>(c => c.Radius = 0.5f);
        var squareLog = square.AddComponent<DownRecorder>();
        var token = new GameObject("Token");
        token.Transform.Position = new Vector3(-2, 2, 0);
        token.AddComponent<Pelmora.Platform.Physics.CircleCollider2D>(c => c.Radius = 0.3f);
        token.AddComponent<SpriteRenderer>(r => r.SortingOrder = 5);
        var tokenLog = token.AddComponent<DownRecorder>();
        // Both circles share one centre, so tapping the square's position hits the two of them,
        // and the token's sorting order of 5 puts it in front.
        host.Tap(square);
        Assert.Equal(["enter Token", "down Token"], tokenLog.Log);
        Assert.Empty(squareLog.Log);
    }
    /// <summary>Loads a scene with one button, taps it and replaces the scene; the button is left reachable only through the weak reference.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference TappedThenReplaced(HeadlessHost host, List<string> log)
    {
        host.Engine.Scenes.Register("WithButton", () => MakeButton("Play", MakeCanvas("Canvas").Transform, Vector2.Zero, new(300, 120), log));
        host.Engine.Scenes.Register("Empty", () => new GameObject("Nothing"));
        host.Engine.Scenes.Load("WithButton");
        // The step lets the load take effect, so the button can be found and tapped afterwards.
        host.Step();
        var button = GameObject.Find("Play")!;
        host.Tap(button);
        // Selecting the button gives the event system a second reference to it, besides those left
        // by the tap.
        EventSystem.Current.SetSelectedGameObject(button);
        host.Engine.Scenes.Load("Empty");
        host.Step();
        // The local reference to the button ends with this method. As the method is not inlined,
        // no leftover of it in the caller's frame can keep the button alive during the collection.
        return new WeakReference(button);
    }

    [Fact]
    public void The_pointer_lets_go_of_a_pressed_button_once_its_scene_is_replaced()
    {
        var host = new HeadlessHost(540, 960);
        var log = new List<string>();
        var old = TappedThenReplaced(host, log);
        // The click proves that the button really was pressed, without which the check below would
        // show little.
        Assert.Equal(["Play"], log);
        // The pointer has not moved since: the next frame drops what it remembers of the destroyed scene.
        host.Step();
        // Objects with finalizers outlive the first collection, so the second one runs after the
        // finalizers to free what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the replaced scene's button is still reachable");
        // The selection must read as null as well, since a destroyed object may not stay selected.
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }
}
