namespace Pelmora.Render.Tests;

/// <summary>The question scene in the window (540×960, half the reference canvas): a question in English and in Hindi, a wrong result and the game over.</summary>
public sealed class QuizScreenshotTests
{
    [Fact]
    public void A_question_shows_its_text_marks_bar_and_labelled_options_in_English_and_in_Hindi()
    {
        foreach (var scene in new[] { "QuizShowcase_English", "QuizShowcase_Hindi" })
        {
            var shot = WindowShot.Capture(scene, 60, "--dev").Image;
            shot.AssertNear(scene + ": an option", 50, 585, 52, 64, 120);
            shot.AssertNear(scene + ": the question panel", 40, 250, 34, 44, 84);
            shot.AssertNear(scene + ": the first mark, right", 47, 130, 40, 190, 100);
            shot.AssertNear(scene + ": the second mark, wrong", 97, 130, 225, 60, 60);
            Assert.True(shot.LightPixels(100, 320, 440, 380) > 150, scene + ": the question is written");
            Assert.True(shot.LightPixels(200, 570, 340, 600) > 20, scene + ": the first option is labelled");
            Assert.True(shot.LightPixels(410, 20, 520, 60) > 20, scene + ": the language toggle is labelled");
        }
    }

    [Fact]
    public void A_wrong_result_marks_the_pick_red_the_right_option_green_and_shows_its_effect()
    {
        var shot = WindowShot.Capture("QuizShowcase_Wrong", 60, "--dev").Image;
        shot.AssertNear("the wrong pick", 50, 655, 220, 50, 60);
        shot.AssertNear("the right option", 50, 725, 40, 160, 90);
        shot.AssertNear("another option", 50, 585, 58, 60, 78);
        shot.AssertNear("the wrong-answer effect", 100, 300, 225, 60, 60);
        shot.AssertNear("the third mark, wrong", 146, 130, 225, 60, 60);
    }

    [Fact]
    public void The_game_over_shows_the_result_rows_and_labelled_buttons()
    {
        var shot = WindowShot.Capture("QuizShowcase_GameOver", 60, "--dev").Image;
        shot.AssertNear("the first row", 40, 160, 34, 44, 84);
        shot.AssertNear("the own row", 40, 360, 34, 44, 84);
        shot.AssertNear("the leaderboard button", 110, 645, 40, 160, 90);
        Assert.True(shot.LightPixels(160, 170, 300, 200) > 40, "the first row carries its name");
        Assert.True(shot.LightPixels(180, 650, 360, 680) > 40, "the leaderboard button carries its label");
    }
}
