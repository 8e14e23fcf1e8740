/*
 * Compares a layout pass that skips clean rectangles with one that is forced to redo them, on two
 * equal lists of six cards. CardList builds the tree on the host it is given, and CountedColumn
 * counts how often a card's SetLayout runs. One test reads those counts to see which cards were
 * touched. The other applies an entry of ChangeTable to both lists, steps one normally and the
 * other through StepFull, and compares their Rects after each frame. The two lists must get the
 * same changes and the same number of frames, or the comparison means nothing.
 */
using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI;

/// <summary>
/// The layout pass redoes only what changed: a clean card is not laid out again, and whatever changes (deep
/// inside or around it) ends in the same rectangles as laying out everything every frame.
/// </summary>
[Collection("Engine")]
public sealed class IncrementalLayoutTests
{
    [Fact]
    public void Clean_cards_are_not_laid_out_again_and_a_resize_reaches_every_card()
    {
        var list = new CardList(new HeadlessHost(540, 960));
        // The first frames lay out the new tree and raise the counters, so these are cleared once
        // it has settled.
        list.Host.StepFrames(3);
        list.ResetCounts();

        list.Host.StepFrames(3);
        Assert.All(list.Cards, c => Assert.Equal(0, c.Layouts));

        // A longer title in one card: that card grows, the others keep their sizes and are left alone.
        var before = list.Cards[2].RectTransform.Rect.Height;
        // Twelve repeats give 239 characters, far too many for one line at font size 40, so the
        // title wraps and its card must grow.
        list.Titles[2].Value = string.Join(' ', Enumerable.Repeat("a much longer title", 12));
        list.Host.Step();
        Assert.True(list.Cards[2].RectTransform.Rect.Height > before);
        // The counters still stand at zero from the idle frames. Min cuts them to 0 or 1, because
        // only whether a card was touched matters here, not how many times.
        Assert.Equal([0, 0, 1, 0, 0, 0], list.Cards.Select(c => Math.Min(c.Layouts, 1)));

        // A narrower view: every card takes the new width and lays out its children again.
        list.ResetCounts();
        list.View.SizeDelta = new Vector2(700, 1400);
        list.Host.Step();
        Assert.All(list.Cards, c => Assert.True(c.Layouts > 0));
        Assert.All(list.Cards, c => Assert.Equal(700, c.RectTransform.Rect.Width, 3));
        // 700 less 16 on both sides is 668, so the new width must have reached the titles inside
        // the cards as well.
        Assert.All(list.Titles, t => Assert.Equal(700 - 2 * CardList.Padding, t.RectTransform.Rect.Width, 3));
    }

    /// <summary>
    /// Only the names go to xUnit, and the test looks the action up by its key. The property is
    /// evaluated when read, with ChangeTable already filled; a static field with an initializer in
    /// this place would run first and find it null.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// An action runs once on the incremental list and once on the full one, so it must touch
    /// nothing but the list it is given and do the same both times. Indexes into Cards follow
    /// creation order, not sibling order, and the Find paths rely on the names set in CardList's
    /// constructor.
    /// </summary>
    private static readonly Dictionary<string, Action<CardList>> ChangeTable = new()
    {
        ["title wraps to more lines"] = l => l.Titles[3].Value = string.Join(' ', Enumerable.Repeat("word", 40)),
        ["title shortened"] = l => l.Titles[1].Value = "x",
        ["badge added to a row"] = l => l.AddBadge(l.Cards[4].RectTransform.Find("Row")!, "new badge text"),
        ["card removed"] = l => EngineObject.Destroy(l.Cards[1].GameObject),
        ["card switched off"] = l => l.Cards[2].GameObject.SetActive(false),
        ["row group switched off"] = l => l.Cards[0].RectTransform.Find("Row")!.GetComponent<HorizontalLayoutGroup>()!.Enabled = false,
        ["preferred size changed deep inside"] = l => l.Cards[5].RectTransform.Find("Row/Icon")!.GetComponent<LayoutElement>()!.PreferredHeight = 160,
        ["spacing changed"] = l => l.Content.GetComponent<VerticalLayoutGroup>()!.Spacing = 40,
        ["parent resized"] = l => l.View.SizeDelta = new Vector2(640, 1200),
        ["screen resized"] = l => l.Host.Screen.ReportSize(720, 960),
        ["scrolled"] = l => l.Content.AnchoredPosition = new Vector2(0, 350),
        ["card moved by hand"] = l => l.Cards[3].Transform.LocalPosition += new Vector3(30, -20, 0),
        ["card made first"] = l => l.Cards[4].Transform.SetAsFirstSibling(),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_ends_in_the_rectangles_of_a_full_layout_every_frame(string change)
    {
        var incremental = new CardList(new HeadlessHost(540, 960));
        var full = new CardList(new HeadlessHost(540, 960));
        incremental.Host.StepFrames(3);
        full.StepFull(3);
        // A difference already at this point comes from the first layout and not from the change
        // under test.
        Assert.Equal(full.Rects(), incremental.Rects());

        ChangeTable[change](incremental);
        ChangeTable[change](full);
        // Comparing after each frame also catches a change that reaches some rectangle a frame
        // late, which a single check at the end would miss.
        for (var frame = 0; frame < 4; frame++)
        {
            incremental.Host.Step();
            full.StepFull(1);
            Assert.Equal(full.Rects(), incremental.Rects());
        }
    }

    /// <summary>A column whose layouts are counted.</summary>
    private sealed class CountedColumn : HorizontalOrVerticalLayoutGroup
    {
        public int Layouts { get; set; }

        protected override Axis MainAxis => Axis.Vertical;

        /// <summary>
        /// Calls that end up moving nothing count too: the number measures work done, not movement.
        /// </summary>
        public override void SetLayout()
        {
            Layouts++;
            base.SetLayout();
        }
    }

    /// <summary>A scroll view over a column of six cards: a wrapping title and a row of an icon and a badge each.</summary>
    private sealed class CardList
    {
        public const float Padding = 16;

        public CardList(HeadlessHost host)
        {
            Host = host;
            var canvas = UIObjects.Create(host.Engine, "Canvas");
            canvas.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
            canvas.AddComponent<Canvas>();
            Root = canvas.RectTransform();
            View = UIObjects.CreateRect("View", Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(900, 1600));
            View.GameObject.AddComponent<RectMask2D>();
            // Content hangs from the top edge and is as wide as the view. Its height starts at 0
            // and is left to the ContentSizeFitter, which takes the preferred height of the
            // column.
            Content = UIObjects.CreateRect("Content", View, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
            Content.GameObject.AddComponent<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 12;
                g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
            });
            Content.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
            View.GameObject.AddComponent<ScrollRect>(s => { s.Content = Content; s.Horizontal = false; s.Inertia = false; });
            for (var i = 0; i < 6; i++)
            {
                // The 100 × 100 here and the 10 × 10 below are only starting sizes: the layout
                // groups control width and height and replace them.
                var card = UIObjects.CreatePanel($"Card{i}", Content, new(0, 1), new(0, 1), new(0.5f), Vector2.Zero, new(100, 100), new Color(0.2f, 0.3f, 0.4f));
                Cards.Add(card.GameObject.AddComponent<CountedColumn>(g =>
                {
                    g.Padding = new RectOffset(Padding, Padding, Padding, Padding);
                    g.Spacing = 8;
                    g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
                }));
                var title = UIObjects.CreateRect("Title", card, new(0, 1), new(0, 1), new(0.5f), Vector2.Zero, new(10, 10));
                Titles.Add(title.GameObject.AddComponent<Text>(t => { t.Value = $"Contest {i} with a title"; t.FontSize = 40; }));
                // ChangeTable looks up "Row" and "Row/Icon" by name, so renaming either object
                // breaks its entries there.
                var row = UIObjects.CreateRect("Row", card, new(0, 1), new(0, 1), new(0.5f), Vector2.Zero, new(10, 10));
                row.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 10; g.ChildControlWidth = g.ChildControlHeight = true; });
                var icon = UIObjects.CreatePanel("Icon", row, new(0, 1), new(0, 1), new(0.5f), Vector2.Zero, new(10, 10), Color.White);
                // The entry for a change deep inside raises this height from 80 to 160, which the
                // row and then the card around it must follow.
                icon.GameObject.AddComponent<LayoutElement>(e => { e.PreferredWidth = 80; e.PreferredHeight = 80; });
                AddBadge(row, $"{i * 10} joined");
            }
        }

        public HeadlessHost Host { get; }
        public RectTransform Root { get; }
        public RectTransform View { get; }
        public RectTransform Content { get; }
        public List<CountedColumn> Cards { get; } = [];
        public List<Text> Titles { get; } = [];

        public void AddBadge(Transform row, string text)
        {
            var badge = UIObjects.CreateRect("Badge", row, new(0, 1), new(0, 1), new(0.5f), Vector2.Zero, new(10, 10));
            // Overflow keeps the badge on one line, so a longer text asks for more width and not
            // for more height.
            badge.GameObject.AddComponent<Text>(t => { t.Value = text; t.FontSize = 30; t.HorizontalOverflow = HorizontalWrapMode.Overflow; });
        }

        public void ResetCounts() => Cards.ForEach(c => c.Layouts = 0);

        /// <summary>Frames in which every rectangle is laid out, as the pass did before it tracked changes.</summary>
        public void StepFull(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Marked again before each step, since a pass leaves clean what it has laid out.
                // The walk covers inactive objects as well, and passes through plain transforms to
                // their children.
                MarkAll(Root);
                Host.Step();
            }

            static void MarkAll(Transform t)
            {
                if (t is RectTransform rt) rt.MarkLayoutDirty();
                foreach (var child in t.Children) MarkAll(child);
            }
        }

        /// <summary>Every active rectangle's path and world rectangle, in hierarchy order.</summary>
        public List<string> Rects()
        {
            var rects = new List<string>();
            Collect(Root, "");
            return rects;

            void Collect(Transform t, string path)
            {
                // An object that is inactive or has no RectTransform ends its branch, so whatever
                // lies under it is left out too.
                if (!t.GameObject.ActiveInHierarchy || t is not RectTransform rt) return;
                var here = path + "/" + t.Name;
                var r = rt.WorldRect;
                // Two decimals absorb tiny float differences. The path in front, such as
                // /Canvas/View/Content/Card0, shows which rectangle is off when two lists differ.
                rects.Add(FormattableString.Invariant($"{here} {r.X:F2} {r.Y:F2} {r.Width:F2} {r.Height:F2}"));
                foreach (var child in t.Children) Collect(child, here);
            }
        }
    }
}
