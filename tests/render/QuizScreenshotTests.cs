/*
 * Renders the quiz showcases and checks the colour at named points and the number of light pixels
 * where text belongs. Each test takes its own captures and shares no state, so the names used here
 * must match those the showcase publishes.
 */
namespace Pelmora.Render.Tests;

/// <summary>The question scene in the window (540×960, half the reference canvas): a question in English and in Hindi, a wrong result and the game over.</summary>
public sealed class QuizScreenshotTests
{
    [Fact]
    public void A_question_shows_its_text_marks_bar_and_labelled_options_in_English_and_in_Hindi()
    {
        // Both languages pass through the same names and thresholds, so the two scenes must
        // publish the same points. Counting light pixels shows that something is written, not
        // which script it is in.
        foreach (var scene in new[] { "QuizShowcase_English", "QuizShowcase_Hindi" })
        {
            var shot = WindowShot.Capture(scene, 60, "--dev");
            foreach (var name in new[] { "an option", "the question panel", "the first mark, right", "the second mark, wrong" }) shot.AssertProbe(name);
            Assert.True(shot.LightPixelsFrom("the question", 340, 60) > 150, scene + ": the question is written");
            Assert.True(shot.LightPixelsFrom("the first option's label", 140, 30) > 20, scene + ": the first option is labelled");
            Assert.True(shot.LightPixelsFrom("the language toggle", 110, 40) > 20, scene + ": the language toggle is labelled");
        }
    }

    [Fact]
    public void A_wrong_result_marks_the_pick_red_the_right_option_green_and_shows_its_effect()
    {
        var shot = WindowShot.Capture("QuizShowcase_Wrong", 60, "--dev");
        // The equality fixes the whole list and its order, so a point added to the scene fails
        // here until it is named; AssertProbes then checks the colours.
        Assert.Equal(["the wrong pick", "the right option", "another option", "the wrong-answer effect", "the third mark, wrong"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_game_over_shows_the_result_rows_and_labelled_buttons()
    {
        var shot = WindowShot.Capture("QuizShowcase_GameOver", 60, "--dev");
        foreach (var name in new[] { "the first row", "the own row", "the leaderboard button" }) shot.AssertProbe(name);
        Assert.True(shot.LightPixelsFrom("the first row's name", 140, 30) > 40, "the first row carries its name");
        Assert.True(shot.LightPixelsFrom("the leaderboard button's label", 180, 30) > 40, "the leaderboard button carries its label");
    }
}
