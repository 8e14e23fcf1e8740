/*
 * Drives the heads-up display of the knife game and reports score changes. Awake builds the knife
 * icons; after that the game calls in on each hit, and the class updates icons, pop-ups, sounds
 * and the score queue. boardHittedKnife ties hits to icons and goes back to -1 for each new
 * target. Two coroutines, the wrong-hit freeze and the opening countdown, end by setting the
 * shared GamePlayManager.canThrowKnife to true; this class never sets it to false.
 */
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The knife HUD: one icon per knife of the current target, greyed from the first as knives land, the stage
/// label, the score pop-ups and the wrong-hit freeze; the +1, +2 and -2 events are raised here.
/// </summary>
public class UI_Manager : Component
{
    public const string KnifeSpriteName = "KnifeImage2_White";
    public const string StagePrefix = "Stage : ";
    public const float FreezeSeconds = 1f;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static UI_Manager? instance { get => SingleInstance<UI_Manager>.Stored; set => SingleInstance<UI_Manager>.Set(value); }

    public GameObject? knifeUIPrefab;
    public Transform? numberOfKnivesHitParent;
    public int knivesPerBoard = 5;
    public List<Image> uiKnivesList = [];
    /// <summary>
    /// Index of the last icon greyed, -1 before the first hit. KnifeHitBoard raises it before use,
    /// so the first knife greys icon 0.
    /// </summary>
    public int boardHittedKnife = -1;
    public int startCounter;
    public Text? stageNumber;
    public GameObject? freezeTimer;
    public GameObject? timerTextParent;
    public AssetSetter? assetSetter;
    public SocketCommunicationKnifeHit? socketCommunicationKnifeHitInstance;
    private Coroutine? freeze;

    /// <summary>
    /// Makes knivesPerBoard icons, the upper limit of what ShowKnives can display. An icon without
    /// an Image stays in the scene but is left out of the list. If the prefab or its parent is
    /// missing, the method ends before the bundle listener is added.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        Screen.neverSleep = true;
        if (knifeUIPrefab is null || numberOfKnivesHitParent is null) return;
        for (var i = 0; i < knivesPerBoard; i++)
        {
            var icon = EngineObject.Instantiate(knifeUIPrefab, numberOfKnivesHitParent);
            icon.SetActive(true);
            if (icon.GetComponent<Image>() is not { } image) continue;
            image.Color = Color.White;
            uiKnivesList.Add(image);
        }
        assetSetter?.AssetLoaded.AddListener(AssetBundleLoaded);
    }

    protected override void OnDestroy()
    {
        SingleInstance<UI_Manager>.Release(this);
    }

    public void AssetBundleLoaded()
    {
        // Without the sprite the icons keep the picture they have.
        if (assetSetter?.GetSprite(KnifeSpriteName) is not { } sprite) return;
        foreach (var icon in uiKnivesList) icon.Sprite = sprite;
    }

    /// <summary>As many icons as the target has knives (the template list never asks for more than were made).</summary>
    public void ShowKnives(int count)
    {
        for (var i = 0; i < uiKnivesList.Count; i++) uiKnivesList[i].GameObject.SetActive(i < count);
    }

    public int VisibleIcons => uiKnivesList.Count(i => i.GameObject.ActiveSelf);

    /// <summary>
    /// Greys the next icon and plays the hit sound, but adds no score; IncreaseBoardHitScore does
    /// that. Hits beyond the last icon are still counted and colour nothing.
    /// </summary>
    public void KnifeHitBoard()
    {
        boardHittedKnife++;
        AudioController.instance?.PlaySound(AudioClipType.knifeHitClip);
        if (boardHittedKnife < uiKnivesList.Count) uiKnivesList[boardHittedKnife].Color = Grey;
    }

    public void IncreaseBoardHitScore()
    {
        SpawnScorefromPool(1);
        socketCommunicationKnifeHitInstance?.AddToQueue(1);
    }

    public void KnifeHitApple()
    {
        Utility.myLog("KnifeHitApple");
        SpawnScorefromPool(2);
        socketCommunicationKnifeHitInstance?.AddToQueue(2);
        AudioController.instance?.PlaySound(AudioClipType.appleHitClip);
    }

    /// <summary>
    /// Shows the overlay, starts the freeze and takes two points. The two sounds are separate
    /// PlaySound calls and so take successive sources; with a single source the second would
    /// replace the first.
    /// </summary>
    public void KnifeCollidedWithOtherKnife()
    {
        freezeTimer?.SetActive(true);
        CallTimeFreeze();
        SpawnScorefromPool(-2);
        socketCommunicationKnifeHitInstance?.AddToQueue(-2);
        AudioController.instance?.PlaySound(AudioClipType.wrongHitClip);
        AudioController.instance?.PlaySound(AudioClipType.timerWrongHitClip);
    }

    /// <summary>
    /// Prepares the icons for the next target and moves the stage on. How many icons are visible is
    /// not touched here; ShowKnives sets that.
    /// </summary>
    public void ResetBoardAndUIKnives()
    {
        foreach (var icon in uiKnivesList) icon.Color = Color.White;
        IncreaseStageCounter();
        boardHittedKnife = -1;
    }

    public void IncreaseStageCounter()
    {
        // The label is written before the counter rises, hence the 2: with startCounter 0 the
        // first call shows "Stage : 2" and leaves the counter at 1.
        if (stageNumber is not null) stageNumber.Value = StagePrefix + (startCounter + 2);
        startCounter++;
    }

    /// <summary>
    /// Only shows the pop-up; the callers queue the score themselves. A value other than 1, 2, 5 or
    /// -2, or a missing pool, shows nothing.
    /// </summary>
    public void SpawnScorefromPool(int score)
    {
        var pools = PoolsManager.instance;
        var pool = score switch
        {
            1 => pools?.Score_plus_1,
            2 => pools?.Score_plus_2,
            5 => pools?.Score_plus_5,
            -2 => pools?.Score_minus_2,
            _ => null,
        };
        pool?.ActivateAtPrefabPosition();
    }

    public void CallTimeFreeze()
    {
        // A new collision restarts the wait, so an earlier freeze cannot let throwing resume too
        // soon: a second hit after 0.5 seconds ends the freeze at 1.5.
        StopCoroutine(freeze);
        freeze = StartCoroutine(Freeze());
    }

    private static IEnumerator<object?> Freeze()
    {
        yield return new WaitForSeconds(FreezeSeconds);
        GamePlayManager.canThrowKnife = true;
    }

    /// <summary>
    /// Must be run as a coroutine. The holder appears at once with the text it already has, then
    /// shows "2" after one second, "1" after two and "GO" after three. After four it is hidden,
    /// throwing is allowed and SetupGame is called. Without a text child the timing stays the same.
    /// </summary>
    public IEnumerator<object?> StartUpCounter()
    {
        var text = timerTextParent is { } holder && holder.Transform.ChildCount > 0 ? holder.Transform.GetChild(0).GetComponent<Text>() : null;
        timerTextParent?.SetActive(true);
        foreach (var word in new[] { "2", "1", "GO" })
        {
            yield return new WaitForSeconds(1);
            if (text is not null) text.Value = word;
        }
        yield return new WaitForSeconds(1);
        timerTextParent?.SetActive(false);
        GamePlayManager.canThrowKnife = true;
        GamePlayManager.instance?.SetupGame();
    }
}
