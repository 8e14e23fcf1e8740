using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>One seat of the Rummy table: who sits there, the turn clock, score, toss card and skip marks.</summary>
public sealed class RummyPlayerData : Component
{
    public int Index;
    public string UniqueId = "";
    /// <summary>The seated player's display name (not the object's name).</summary>
    public new string Name = "";
    public string UserId = "";
    public Image? Timer;
    public Text? TimeLeftText;
    public Text? DealScoreText;
    public GameObject? LeftGame;
    public GameObject? TimeText;
    public GameObject? TimeLeft;
    public GameObject? DeclaredTextContainer;
    public Image? Card;
    public RectTransform? playerPosition;
    public RectTransform? m_RectTransform;
    public RectTransform? backGlow;
    public Image?[] Skip = [];
    public Sprite? SkipSprite;
    public Sprite? NonSkipSprite;

    protected override void Start()
    {
        LeftGame?.SetActive(false);
        if (Timer is not null) Timer.Enabled = false;
        DisableTimer();
    }

    public void EnableTimer() => SetTimerShown(true);

    public void DisableTimer() => SetTimerShown(false);

    private void SetTimerShown(bool shown)
    {
        TimeLeft?.SetActive(shown);
        TimeText?.SetActive(shown);
        backGlow?.GameObject.SetActive(shown);
    }

    /// <summary>Marks the first <paramref name="value"/> markers as missed turns; the later ones stay as they are.</summary>
    public void SetTurnsSkip(int value)
    {
        for (var i = 0; i < Math.Min(value, Skip.Length); i++)
            if (Skip[i] is { } marker) marker.Sprite = SkipSprite;
    }

    public void ResetSkipTurn()
    {
        foreach (var marker in Skip)
            if (marker is not null) marker.Sprite = NonSkipSprite;
    }
}
