using System.Collections;
using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>The "Game Starting In " countdown: 3 s after it starts, ten seconds counted down, then the toss screen.</summary>
public class GameStarting : Component
{
    public const string Prefix = "Game Starting In ";
    public GameObject? ChanceDistribute;
    public Text? Status;

    protected override void Start() => StartCoroutine(Countdown());

    private IEnumerator Countdown()
    {
        yield return new WaitForSeconds(3f);
        var start = Time.time;
        while (Time.time - start < 10f)
        {
            if (Status is not null) Status.Value = Prefix + ((int)(10f - (Time.time - start))).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        ChanceDistribute?.SetActive(true);
        GameObject.SetActive(false);
    }
}
