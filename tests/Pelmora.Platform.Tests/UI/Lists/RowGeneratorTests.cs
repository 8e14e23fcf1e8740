/*
 * Drives a generator that fills a scroll view with a few reused row objects, and checks what each
 * row is told as it enters and leaves. Fixture builds the screen, the view and a template row; its
 * Generate hands every row its index, and Drag scrolls with simulated pointer moves. Copies of the
 * template write to one shared journal, so a test notes the journal's length, acts, steps the host
 * and examines the entries added since. AssertPaired and AssertRowsInPlace hold the rules that
 * must be true after any such step.
 */
using System.Numerics;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Pelmora.Platform.UI.Lists;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Platform.Tests.UI.Lists;

[Collection("Engine")]
public sealed class RowGeneratorTests
{
    /// <summary>
    /// Given to the template as its height. Generate is passed no height, so the content heights
    /// and row places expected below all follow from the template's size.
    /// </summary>
    private const float RowHeight = 100;

    /// <summary>
    /// Entry is copied at the moment of the call. The row object is reused and its own Entry
    /// changes later, so reading it through Row would give the wrong history.
    /// </summary>
    private readonly record struct Told(Row Row, bool Visible, ListSide Side, int Entry);

    /// <summary>What every row was told, in order (copies of a row share the journal; a list field would be copied).</summary>
    private sealed class Journal { public readonly List<Told> All = []; }

    /// <summary>A row that keeps the entry it is handed and records what the list tells it.</summary>
    private sealed class Row : Component, IListRow
    {
        /// <summary>
        /// -1 is not a valid index, so a row whose fill threw before assigning it can be told
        /// apart.
        /// </summary>
        public int Entry = -1;
        public Journal Journal = new();
        public List<Told> Events => Journal.All;
        /// <summary>
        /// Picks this object's events out of the shared journal, in order. It is evaluated anew on
        /// each use, so callers that index into it take a list first.
        /// </summary>
        public IEnumerable<Told> Log => Events.Where(e => e.Row == this);
        public void OnBecomeVisible(ListSide side) => Events.Add(new(this, true, side, Entry));
        public void OnBecomeInvisible(ListSide side) => Events.Add(new(this, false, side, Entry));
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Canvas;
        public readonly RectTransform Content;
        public readonly RowGenerator Generator;
        public readonly Row Template;
        public readonly List<(int index, Row row)> Generated = [];

        public Fixture()
        {
            var canvas = Canvas = UIObjects.Create("Canvas");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            // A 600 x 500 view in the middle of the 1080 x 1920 screen (canvas units are pixels here).
            var view = UIObjects.Create("View", canvas.Transform).RectTransform();
            view.SizeDelta = new(600, 500);
            view.GameObject.AddComponent<Image>();
            view.GameObject.AddComponent<RectMask2D>();
            Content = UIObjects.Create("Content", view).RectTransform();
            Content.SetAnchors(new(0, 1), new(1, 1));
            Content.Pivot = new(0.5f, 1);
            // Without inertia the content stops where the drag ends, which keeps the scroll
            // distance predictable for the range checks.
            view.GameObject.AddComponent<ScrollRect>(s => { s.Content = Content; s.Horizontal = false; s.Inertia = false; });
            Generator = view.GameObject.AddComponent<RowGenerator>();

            var template = UIObjects.Create("Row", canvas.Transform);
            template.RectTransform().SizeDelta = new(600, RowHeight);
            Template = template.AddComponent<Row>();
            // The inactive template lives under the canvas and not under Content, so Rows does not
            // include it.
            template.SetActive(false);
            Host.Step();
        }

        /// <summary>
        /// Generated keeps growing over repeated calls; a test that wants only the latest fills
        /// clears it first.
        /// </summary>
        public void Generate(int count) => Generator.Generate(Template, count, (i, row) => { row.Entry = i; Generated.Add((i, row)); });

        public IEnumerable<Row> Rows => Content.Children.Select(c => c.GameObject.GetComponent<Row>()!);
        public IEnumerable<Row> Shown => Rows.Where(r => r.GameObject.ActiveSelf);

        /// <summary>Drags inside the view by <paramref name="dy"/> screen pixels (negative = up, scrolling the list down), 400 at a time.</summary>
        public void Drag(float dy)
        {
            // Drag(700) becomes steps of 400 and 300. The last step equals what is left, so the
            // remainder reaches exactly zero and the loop ends. A 400 step runs between 760 and
            // 1160, inside the view's 710 to 1210, so that the press lands on the list.
            for (var left = dy; left != 0;)
            {
                var step = Math.Clamp(left, -400, 400);
                Host.Drag(new Vector2(540, 960 - step / 2), new Vector2(540, 960 + step / 2), steps: 15);
                left -= step;
            }
        }

        /// <summary>Every row object alternates entering and leaving, starting with entering, and leaves with the entry it entered with.</summary>
        public void AssertPaired()
        {
            foreach (var row in Rows)
            {
                // A log of enter 3, leave 3, enter 9 passes: even positions are entries, and each
                // odd one must repeat the index before it. A final entry without a leave is a row
                // still on show, and an empty log passes too.
                var log = row.Log.ToList();
                Assert.Equal(log.Select((_, i) => i % 2 == 0), log.Select(e => e.Visible));
                for (var i = 1; i < log.Count; i += 2) Assert.Equal(log[i - 1].Entry, log[i].Entry);
            }
        }

        /// <summary>Row objects that show a row sit at that row's place and cover the view without gaps.</summary>
        public void AssertRowsInPlace()
        {
            // Needs at least one shown row. Scrolled to 1150, the first row may be 11 at most (top
            // at 1100) and the last must be 16 or later (bottom at 1700, past 1650).
            var shown = Shown.OrderBy(r => r.Entry).ToList();
            Assert.All(shown, r => Assert.Equal(-r.Entry * RowHeight, r.GameObject.RectTransform().AnchoredPosition.Y, 0.01));
            Assert.Equal(Enumerable.Range(shown[0].Entry, shown.Count), shown.Select(r => r.Entry));
            var scrolled = Content.AnchoredPosition.Y;
            Assert.InRange(shown[0].Entry * RowHeight, 0, scrolled);
            Assert.True((shown[^1].Entry + 1) * RowHeight >= scrolled + 500, "the view's bottom is covered");
        }
    }

    [Fact]
    public void Rows_are_reused_while_dragging_and_hear_the_side_they_enter_and_leave_by()
    {
        var f = new Fixture();
        f.Generate(200);
        f.Host.Step();
        var objects = f.Rows.Count();
        Assert.InRange(objects, 5, 9); // the view holds five rows
        Assert.Equal(200 * RowHeight, f.Content.Rect.Height, 0.01);
        Assert.All(f.Shown, r => Assert.Equal((true, r.Entry), (r.Log.Single().Visible, r.Log.Single().Entry)));

        f.Generated.Clear();
        // The template shares the journal with its copies, so its count covers the events of all
        // rows.
        var mark = f.Template.Events.Count;
        f.Drag(-1200); // scroll down twelve rows
        f.Host.Step();
        Assert.InRange(f.Content.AnchoredPosition.Y, 1000, 1200); // less the drag threshold of each drag
        Assert.Equal(objects, f.Rows.Count());
        f.AssertRowsInPlace();
        // Rows left by the top and came in at the bottom, each handed once.
        var told = f.Template.Events.Skip(mark).ToList();
        Assert.All(told, e => Assert.Equal(e.Visible ? ListSide.Bottom : ListSide.Top, e.Side));
        // At least 1000 units were scrolled and at most nine objects exist, so row 11 was not
        // there at the start. Its index in the event also shows that the row was filled before it
        // was told it is visible.
        Assert.Contains(told, e => e is { Visible: true, Entry: 11 });
        Assert.Equal(f.Generated.Select(g => g.index).Distinct(), f.Generated.Select(g => g.index));
        // Ten or more rows went by, more than there are objects, so each object on show must have
        // been filled again since the list was cleared.
        Assert.All(f.Shown, r => Assert.Contains((r.Entry, r), f.Generated));
        f.AssertPaired();

        mark = f.Template.Events.Count;
        f.Drag(700); // back up seven rows
        f.Host.Step();
        f.AssertRowsInPlace();
        told = f.Template.Events.Skip(mark).ToList();
        // Scrolling back mirrors the sides: rows come in at the top and go out at the bottom.
        Assert.All(told, e => Assert.Equal(e.Visible ? ListSide.Top : ListSide.Bottom, e.Side));
        Assert.Contains(told, e => e.Visible);
        f.AssertPaired();

        // Hiding the whole screen is not scrolling: the rows keep their state and hear nothing.
        mark = f.Template.Events.Count;
        f.Canvas.SetActive(false);
        f.Host.Step();
        f.Canvas.SetActive(true);
        f.Host.Step();
        Assert.Equal(mark, f.Template.Events.Count);
    }

    [Fact]
    public void Generating_again_changes_the_count_and_retires_every_row_shown_before()
    {
        var f = new Fixture();
        f.Generate(200);
        f.Host.Step();
        // Scrolls first so that some objects may already have changed rows before the list is
        // generated anew.
        f.Drag(-300);
        f.Host.Step();

        f.Content.AnchoredPosition = Vector2.Zero;
        f.Generate(3);
        f.Host.Step();
        Assert.Equal(3 * RowHeight, f.Content.Rect.Height, 0.01);
        Assert.Equal([0, 1, 2], f.Shown.Select(r => r.Entry).Order());
        // Last throws on an empty log, so this also requires every inactive object to have been
        // shown at some time.
        Assert.All(f.Rows.Where(r => !r.GameObject.ActiveSelf), r => Assert.False(r.Log.Last().Visible));
        f.AssertPaired();

        // Zero is a valid count that empties the list, unlike the negative count refused further
        // down.
        f.Generate(0);
        f.Host.Step();
        Assert.Empty(f.Shown);
        Assert.All(f.Rows, r => Assert.False(r.Log.Last().Visible));
        f.AssertPaired();

        // The logs run on across generations, so objects brought back after the empty list must
        // still alternate.
        f.Generate(40);
        f.Host.Step();
        f.AssertRowsInPlace();
        Assert.Equal(0, f.Shown.Min(r => r.Entry));
        f.AssertPaired();
    }

    [Fact]
    public void A_failing_row_leaves_the_others_filled()
    {
        var f = new Fixture();
        using var badEntry = LoggedErrors.Expect("generating list row 2: System.InvalidOperationException: bad entry");
        f.Generator.Generate(f.Template, 10, (i, row) =>
        {
            // Throws before Entry is set, so this row keeps -1. The error has to reach the log as
            // expected above, while Step itself returns normally.
            if (i == 2) throw new InvalidOperationException("bad entry");
            row.Entry = i;
        });
        f.Host.Step();
        // The range drops the failed row's -1 and any spare rows past 5, whose number is not fixed
        // here. Row 5 lies just beyond the five that fit.
        Assert.Equal([0, 1, 3, 4, 5], f.Shown.Select(r => r.Entry).Where(e => e is >= 0 and <= 5).Order());
    }

    [Fact]
    public void Bad_generations_are_refused()
    {
        var f = new Fixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Generate(-1));
        // This first call ties the generator to its template; the same call with another template
        // is then refused.
        f.Generate(5);
        var other = UIObjects.Create("Other").AddComponent<Row>();
        Assert.Throws<InvalidOperationException>(() => f.Generator.Generate(other, 5, (_, _) => { }));
        // This object has no ScrollRect, and generating on it is refused at the call, before any
        // frame runs.
        var bare = UIObjects.Create("Bare").AddComponent<RowGenerator>();
        Assert.Throws<InvalidOperationException>(() => bare.Generate(f.Template, 5, (_, _) => { }));
    }
}
