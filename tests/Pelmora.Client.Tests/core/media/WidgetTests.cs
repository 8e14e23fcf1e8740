/*
 * Covers small interface widgets: a typewriter, a score counter, a floating score, a timed fill, a
 * result row and a result header. The tests build a widget in code and mostly set its fields in
 * the AddComponent callback, so that they are in place before frames run. They then step single
 * frames or seconds and read texts, colours, active flags and running tweens. The result row tests
 * share the Row builder.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.core.media;

[Collection("Engine")]
public sealed class WidgetTests : SteppedEngineTest
{
    /// <summary>
    /// The lists hold the distinct texts in order. With the flag set the cursor stands alone during
    /// the delay, without it the label is empty; after that the cursor follows the newest letter
    /// and is gone at the end.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "_", "a_", "ab_", "ab" })]
    [InlineData(false, new[] { "", "a_", "ab_", "ab" })]
    public void The_typewriter_shows_each_character_with_the_cursor_after_it(bool cursorBeforeDelay, string[] expected)
    {
        var go = UI.Create("typed");
        var text = go.AddComponent<Text>(t => t.Value = "ab");
        go.AddComponent<TypeWriterAnimation>(w =>
        {
            w.leadingChar = "_";
            w.leadingCharBeforeDelay = cursorBeforeDelay;
            w.delayBeforeStart = 0.5f;
            w.timeBtwChars = 0.1f;
        });
        var seen = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            Frame();
            // Stores a text when it differs from the last one, so the many frames that show the
            // same text count once and the result does not depend on the frame length.
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_second_label_is_typed_out_beside_the_first_with_its_own_text()
    {
        var go = UI.Create("typed");
        var plain = go.AddComponent<Text>(t => t.Value = "ab");
        var rich = UI.Create("rich").AddComponent<Text>(t => t.Value = "xyz");
        go.AddComponent<TypeWriterAnimation>(w => { w._tmpProText = rich; w.timeBtwChars = 0.1f; });
        Frame();
        Assert.Equal(("", ""), (plain.Value, rich.Value)); // both emptied when it starts
        // At 0.1 s a letter the longer text needs about 0.3 s, so both labels are complete by now.
        Run(0.5);
        Assert.Equal(("ab", "xyz"), (plain.Value, rich.Value));
    }

    [Fact]
    public void The_score_counter_counts_once_at_a_time_and_ignores_equal_scores()
    {
        var label = UI.Create("score").AddComponent<Text>();
        var counter = new GameObject("counter").AddComponent<NumberIncrementor>(n =>
        {
            n.scoreText = label;
            n.currentScore = 10;
            n.finalScore = 10;
            n.timeToIncrese = 2;
        });
        counter.UpdateScore();
        Assert.False(counter.scoreUpdated);

        counter.finalScore = 50;
        counter.UpdateScore();
        Assert.True(counter.scoreUpdated);
        // The time per point is timeToIncrese over the distance: 2 / (50 - 10) = 0.05.
        Assert.Equal(0.05f, counter.timeToWait, 4);
        counter.finalScore = 99;
        counter.UpdateScore(); // refused while counting: the running tween still heads for 50
        Run(1.1);
        Assert.Equal("50", label.Value);
        // The label stops at 50, the target when counting began, while currentScore takes the
        // finalScore that holds at the end, 99.
        Assert.Equal(99, counter.currentScore);
        Assert.False(counter.scoreUpdated);
    }

    [Fact]
    public void Counting_down_steps_one_by_one()
    {
        var label = UI.Create("score").AddComponent<Text>();
        var counter = new GameObject("counter").AddComponent<NumberIncrementor>(n =>
        {
            n.scoreText = label;
            n.currentScore = 3;
            n.finalScore = 1;
        });
        // Set by hand because the coroutine is started directly, without UpdateScore. The
        // coroutine clears it when it reaches the final score.
        counter.scoreUpdated = true;
        counter.StartCoroutine(counter.DecreaseScore(0.1f));
        // A coroutine runs up to its first yield inside StartCoroutine, so the first step from 3
        // to 2 shows before any frame.
        Assert.Equal("2", label.Value);
        Run(0.3);
        Assert.Equal("1", label.Value);
        Assert.False(counter.scoreUpdated);
    }

    [Fact]
    public void The_floating_score_rises_grows_fades_and_hides_itself()
    {
        var go = UI.Create("pop");
        // Kept inactive while the components are added, so the animation begins on activation,
        // when the text it fades is already there.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var pop = go.AddComponent<ScoreAnimate>();
        go.SetActive(true);
        Assert.Equal(0f, go.Transform.LocalPosition.Y);
        Run(0.7);
        Assert.True(pop.isAlphaUpdate);
        Assert.True(text.Color.A < 1f);
        Run(0.5);
        Assert.False(go.ActiveSelf);
        Assert.False(pop.isAlphaUpdate);
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 3);
        // The fade leaves the text transparent; a moment after hiding, its alpha is back at 1,
        // ready for the next showing.
        Run(0.1);
        Assert.Equal(1f, text.Color.A, 3);
    }

    [Fact]
    public void The_timed_fill_fills_and_reports_its_end()
    {
        var go = UI.Create("fill");
        var image = go.AddComponent<Image>(i => i.Type = ImageType.Filled);
        var done = 0;
        var fill = go.AddComponent<FillImage>(f => { f._timeToFill = 1; f.OnFillCompleteEvent.AddListener(() => done++); });
        Frame();
        Assert.True(image.FillAmount < 0.1f);
        Run(1.1);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(1, done);

        // A restart empties the image at once, with no frame in between.
        fill.EnableSliderFilling();
        Assert.Equal(0f, image.FillAmount);
    }

    /// <summary>
    /// Stars and crown start inactive, so a test can tell that SetData switched them on. The
    /// picture and its default sprite are not set here; a test that needs them assigns them itself.
    /// </summary>
    private (PlayerStats row, Text score, GameObject stars, GameObject crown) Row()
    {
        var go = UI.Create("row");
        var score = UI.Create("score", go.Transform).AddComponent<Text>();
        var name = UI.Create("name", go.Transform).AddComponent<Text>();
        var stars = UI.Create("stars", go.Transform);
        var crown = UI.Create("crown", go.Transform);
        stars.SetActive(false);
        crown.SetActive(false);
        var row = go.AddComponent<PlayerStats>(r =>
        {
            r.m_PlayerScore = score;
            r.m_PlayerName = name;
            r._playerStars = stars;
            r._playerCrown = crown;
        });
        return (row, score, stars, crown);
    }

    [Theory]
    [InlineData(PlayerState.EXIT, "Exit")]
    [InlineData(PlayerState.AUTOEXIT, "3 Skips")]
    public void A_player_who_left_shows_why_in_red_instead_of_the_score(PlayerState state, string shown)
    {
        var (row, score, _, _) = Row();
        row.m_PlayerImage = UI.Create("picture").AddComponent<Image>();
        row._defaultTexture = Sprite.FromTexture(Texture2D.Solid(2, 2, Color.Grey));
        row.SetData(null, 2, "p", 41.7, state, 0);
        Assert.Equal(shown, score.Value);
        Assert.Equal(Color.Red, score.Color);
        Assert.Same(row._defaultTexture, row.m_PlayerImage.Sprite); // no address: the error picture
    }

    [Fact]
    public void A_winner_row_spins_its_stars_and_destroying_it_stops_only_its_own_tweens()
    {
        var (row, score, stars, crown) = Row();
        // A 30-second fade outside the row is still running when the row is destroyed. It makes
        // the final count tell a cleanup of the row's own tweens from one that stops everything.
        var elsewhere = UI.Create("overlay loader").AddComponent<Image>();
        elsewhere.DoFade(0, 30);

        row.SetData(null, 1, "winner", 120.9, PlayerState.WON, 50);
        // The fraction is dropped, not rounded: 120.9 shows as 120, where rounding would give 121.
        Assert.Equal("120", score.Value);
        Assert.Equal(row.WonScoreColor, score.Color);
        Assert.True(stars.ActiveSelf && crown.ActiveSelf);
        Run(7.5); // past one full turn: the stars keep turning
        Assert.True(Tweens.IsTweening(stars.Transform));
        Assert.Equal(Vector3.One, crown.Transform.LocalScale);

        EngineObject.Destroy(row.GameObject);
        // Gives the destruction a frame to take effect before the tweens are counted.
        Frame();
        Assert.False(Tweens.IsTweening(stars.Transform));
        Assert.Equal(1, Tweens.TotalActiveTweens()); // the other screen's fade survives
    }

    [Fact]
    public void The_result_header_writes_instruction_winner_and_game_id()
    {
        var go = UI.Create("header");
        var instruction = UI.Create("i", go.Transform).AddComponent<Text>();
        var gameId = UI.Create("g", go.Transform).AddComponent<Text>();
        var header = go.AddComponent<FinalPageDetails>(h => { h.InstructionText = instruction; h.GameId = gameId; });
        header.SetResultPageData(null, "Congratulations!", "You won", Color.Green, "42");
        Assert.Equal("Congratulations!", instruction.Value);
        Assert.Equal(Color.Green, instruction.Color);
        Assert.Equal("Game Id : #42", gameId.Value);
        // The call also writes its texts and the id to the log. The log instance is shared and may
        // hold entries from elsewhere, so the test looks for a matching line and not for an exact
        // count.
        Assert.Contains(LogCreator.Instance.AllLogs, l => l.LM == "SetResultPageData -- Congratulations! - You won - 42");
    }
}
