using System.Collections;
using System.Globalization;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;

/// <summary>Counts a score label from <see cref="currentScore"/> to <see cref="finalScore"/>; one count at a time.</summary>
public class NumberIncrementor : Component
{
    public Text? scoreText;
    public int currentScore;
    public int finalScore;
    public float timeToIncrese;
    public bool scoreUpdated;

    /// <summary>Seconds per step of a count: the count's time spread over the distance between the scores.</summary>
    public float timeToWait => timeToIncrese / Math.Abs(finalScore - currentScore);

    public void UpdateScore()
    {
        if (scoreUpdated || currentScore == finalScore) return;
        scoreUpdated = true;
        var label = finalScore > currentScore ? "delay Time - " : "delay Time decrese - ";
        EngineLog.Info(label + timeToWait.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(IncreaseScore());
    }

    /// <summary>One integer tween over 1 s with the flash ease; it serves counting down too.</summary>
    public IEnumerator IncreaseScore()
    {
        var tween = Tweens.To(v => Show(v), currentScore, finalScore, 1f)
            .SetEase(Ease.Flash)
            .SetTarget(this)
            .OnComplete(() =>
            {
                currentScore = finalScore;
                scoreUpdated = false;
            });
        yield return new WaitWhile(() => tween.IsActive && !tween.IsComplete);
    }

    public IEnumerator DecreaseScore(float waitTime)
    {
        while (currentScore > finalScore)
        {
            currentScore -= 1;
            Show(currentScore);
            yield return new WaitForSeconds(waitTime);
        }
        scoreUpdated = false;
    }

    private void Show(int value)
    {
        if (scoreText) scoreText!.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
