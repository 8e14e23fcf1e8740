using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Rummy;

/// <summary>One seat of the Rummy table: who sits there, the turn clock, score, toss card and skip marks.</summary>
public sealed class RummyPlayerData : Component
{
    public int Index;
    public string UniqueId = "";

    /// <summary>The seated player's display name (Component.Name is the object's).</summary>
    public string PlayerName = "";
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

    /// <summary>Missed turns shown by the markers.</summary>
    public int SkipCount;

    public bool TimerImageEnabled => Timer is { Enabled: true };

    protected override void Start()
    {
        LeftGame?.SetActive(false);
        if (Timer is not null) Timer.Enabled = false;
        SetTimerShown(false);
    }

    public void EnableTimer()
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(EnableTimer), Index);
        SetTimerShown(true);
    }

    public void DisableTimer()
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(DisableTimer), Index);
        SetTimerShown(false);
    }

    private void SetTimerShown(bool shown)
    {
        TimeLeft?.SetActive(shown);
        TimeText?.SetActive(shown);
        backGlow?.GameObject.SetActive(shown);
    }

    /// <summary>Marks the first <paramref name="value"/> markers as missed turns; the later ones stay as they are.</summary>
    public void SetTurnsSkip(int value)
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(SetTurnsSkip), Index, value);
        SkipCount = value;
        for (var i = 0; i < Math.Min(value, Skip.Length); i++)
            if (Skip[i] is { } marker) marker.Sprite = SkipSprite;
    }

    public void ResetSkipTurn()
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(ResetSkipTurn), Index);
        SkipCount = 0;
        foreach (var marker in Skip)
            if (marker is not null) marker.Sprite = NonSkipSprite;
    }

    /// <summary>The turn-timer ring off and empty, its countdown hidden.</summary>
    public void ClearTimerImage()
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(ClearTimerImage), Index);
        if (Timer is not null)
        {
            Timer.Enabled = false;
            Timer.FillAmount = 0;
        }
        TimeLeft?.SetActive(false);
        TimeText?.SetActive(false);
    }

    public void ShowDeclared(bool shown)
    {
        TableCalls.Note(nameof(RummyPlayerData), nameof(ShowDeclared), Index, shown);
        DeclaredTextContainer?.SetActive(shown);
    }
}
