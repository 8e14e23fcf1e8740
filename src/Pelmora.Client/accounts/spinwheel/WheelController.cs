/*
 * Runs one visit to the spin wheel, from loading an offer to leaving for the dashboard. Start
 * lists the sectors and asks for the wallet and the offer; Fill and SetData write the offer into
 * the sectors and turn the server's result id into a sector index. StartSpin then turns the reel
 * to that index, and Completed raises SpinResultEvent, through which CollectCoins opens the
 * winning or losing panel. Both panels claim through CollectSpinWheelReward. The flags filled,
 * spun, claimSent and leaving keep these steps in order and stop a second tap from repeating them,
 * while walletCallEnded holds back the filling.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.Tweening;
using Pelmora.Platform.UI;
using ServerLudo;
using Text = Pelmora.Platform.UI.Text;

namespace VrelFW;

/// <summary>
/// The "SpinWheel" screen: fills the wheel from one offer (the daily or video offer with game id 7, else the
/// offer the game server gave the own player after a match), spins it to the sector the server chose, and
/// claims the coins. Every failure ends on the message panel, whose OK returns to the dashboard.
/// Main thread only.
/// </summary>
public class WheelController : Component
{
    /// <summary>
    /// Compared with GamesAssistant.gameID, this picks the source of the offer, whether a doubling
    /// video may be offered, and where the player goes after the claim.
    /// </summary>
    public const int SpinGameId = 7;

    // ---- wheel
    public Transform? Reel;
    /// <summary>
    /// Start replaces this list with the reel's children in child order. simPos, rand, currSector
    /// and nextSector are indexes into it, so the order of the children must match their order
    /// around the wheel.
    /// </summary>
    public List<Sector> sectors = [];
    public int sectorsCount;
    public float sectorAngleDeg;
    public float sectorAngleRad;
    public PointerAnimator? pointerAnimator;
    public LampsController? lampsController;
    public ArrowBeviour? arrowBeviour;
    public GameObject? winSectorPrefab;
    public Transform? winSectorParent;
    public AudioClip? spinSound;
    public AudioSource? audioSource;

    // ---- spin tuning
    public float inRotTime = 0.2f;
    public float inRotAngle = 5;
    public float mainRotTime = 1;
    public Ease mainRotEase = Ease.OutQuad;
    public float outRotTime = 0.2f;
    public float outRotAngle = 5;
    public float spinStartDelay;
    public int spinSpeedMultiplier = 1;
    public SpinDirection spinDir = SpinDirection.Counter;
    public int arrowBlinkCount = 2;

    // ---- lamps
    public LampsFlashMode lampsFlashAtStart = LampsFlashMode.Random;
    public LampsFlashMode lampsFlashDuringSpin = LampsFlashMode.Sequence;
    public LampsFlashMode lampsFlashEnd = LampsFlashMode.All;

    // ---- spin state
    public bool simulate;
    /// <summary>
    /// Index of the sector the server chose, set by Fill. Rotate uses it while simulate is true and
    /// falls back to rand otherwise.
    /// </summary>
    public int simPos;
    public int rand;
    public int currSector;
    public int nextSector;
    public Sector? WinSector;
    public bool debug;

    /// <summary>Draws the per-frame random sector and the coin offsets; replaceable so a spin can be replayed.</summary>
    public Func<int, int> randomSource = Random.Shared.Next;

    // ---- offer
    public PlayerData? playerData;
    public SpinWheelData? spinData;
    public string? _spinWheelId;

    // ---- wallet
    public bool walletInfoUpdated;

    /// <summary>The wallet call has ended, with a balance or without one.</summary>
    public bool walletCallEnded;
    public int CountFPS = 30;
    public float Duration = 1.0f;
    public Text? _walletBalanceText;

    // ---- coin effect
    public GameObject? animatedCoinPrefab;
    public int maxCoins = 20;
    public readonly Queue<GameObject> coinsQueue = new();
    public Transform? target;
    public Transform? collectedCoinTransform;
    public float spread = 60;
    public float minAnimDuration = 0.5f;
    public float maxAnimDuration = 1.0f;
    public Ease easeType = Ease.InOutQuad;

    // ---- controls
    public Button? _spinButtonNew;
    public Button? _backButton;
    public Button? spinButton;
    public Button? closeButton;
    public GameObject? _collectPanel;
    public Text? _wonCoinsText;
    public Button? _collectButton;
    public Button? _button_2X;
    public GameObject? _betterLuckPanel;
    public Button? _betterLuckOkButton;
    public GameObject? _cryEmojiObject;
    public GameObject? _messagePanel;
    public Text? _messageInstructionText;
    public Button? _messagePanelOkButton;
    public GameObject? _ResultDetailsPanel;
    public RectSequenceScaler? _rectSequenceScaler;

    // ---- events
    /// <summary>Coins, spin wheel id and big-win flag of the sector the wheel stopped on.</summary>
    public event Action<int, string?, bool>? SpinResultEvent;
    public readonly UIEvent CloseButtonClickEvent = new();
    public readonly UIEvent resultEvent = new();

    private Sequence? rotation;
    /// <summary>
    /// True from an accepted StartSpin until the last turn ends; spun, set with it, stays set
    /// afterwards and is what limits the screen to one spin.
    /// </summary>
    private bool spinning;
    private bool filled;
    private bool spun;
    /// <summary>
    /// Set before the claim is sent and not cleared on failure, so a failed claim leads to the
    /// message panel and not to a second attempt.
    /// </summary>
    private bool claimSent;
    private bool leaving;
    /// <summary>
    /// Carries the ad layer's reward callback over to the close event, which reads it to decide
    /// between the plain and the doubled claim.
    /// </summary>
    private bool rewardEarned;
    /// <summary>
    /// The number on the display at this moment; it trails behind the goal while Counting runs.
    /// valueTarget is the last amount assigned to Value, which after a win is the win and not the
    /// total.
    /// </summary>
    private float shownBalance;
    private float valueTarget;
    private Coroutine? counting;
    private GameObject? winHighlight;

    private static LoaderManager? Loader => LoaderManager.Instance;

    protected override void Awake()
    {
        // The coins are made once and kept inactive, so CoinEffect can reuse them. Without a
        // prefab the queue stays empty, and the effect merely waits its time out before raising
        // the balance.
        if (animatedCoinPrefab)
        {
            for (var i = 0; i < maxCoins; i++)
            {
                var coin = Instantiate(animatedCoinPrefab!, collectedCoinTransform ?? Transform);
                coin.SetActive(false);
                coinsQueue.Enqueue(coin);
            }
        }
        SpinResultEvent += CollectCoins;
    }

    protected override void Start()
    {
        // Runs up to its first await before returning, so walletCallEnded is already reset when
        // the offer setup below starts to wait on it.
        RefreshWallet();
        if (_spinButtonNew) _spinButtonNew!.Interactable = false;
        if (Screen.orientation != ScreenOrientation.Portrait) NativeFunction.EnablePortrait();

        // Children without a Sector component are left out and do not count towards the angle.
        // This has to come before the offer setup, because Fill compares the number of values with
        // sectorsCount.
        sectors = Reel is null ? [] : Reel.Children.Select(c => c.GetComponent<Sector>()).OfType<Sector>().ToList();
        sectorsCount = sectors.Count;
        if (debug) Utility.myLog("sectorsCount: " + sectorsCount.ToString(CultureInfo.InvariantCulture));
        if (sectorsCount > 0)
        {
            // Eight sectors give 45 degrees each. With no sectors the angles keep their default of
            // 0, which avoids the division by zero.
            sectorAngleDeg = 360f / sectorsCount;
            sectorAngleRad = sectorAngleDeg * 0.017453292f;
        }

        pointerAnimator?.Off();
        lampsController?.SetMode(lampsFlashAtStart);
        DrawRandom();
        arrowBeviour?.Blink(arrowBlinkCount, 0.1f);

        if (closeButton) closeButton!.OnClick.AddListener(CloseButtonClickEvent.Invoke);
        Only(_backButton, LoadDashboard);

        if (GamesAssistant.gameID == SpinGameId) SetupSpinWheel();
        else SetupFromMatch();
    }

    protected override void Update()
    {
        DrawRandom();
        // The back key follows the spin button: StartSpin disables that button, so the key does
        // nothing during the spin or after it. With a panel open the player has to leave through
        // the panel.
        if (Input.BackKeyDown && !AnyPanelShown() && _spinButtonNew && _spinButtonNew!.Interactable) LoadDashboard();
    }

    /// <summary>
    /// The tweens have this component as their target and write to the reel and pointer, so they
    /// are stopped along with it.
    /// </summary>
    protected override void OnDestroy() => CancelSpin();

    private void DrawRandom()
    {
        // Keeps rand between 0 and sectorsCount - 1, a valid index whenever there are sectors.
        if (sectorsCount > 0) rand = randomSource(sectorsCount);
    }

    private bool AnyPanelShown() =>
        Shown(_betterLuckPanel) || Shown(_collectPanel) || Shown(_ResultDetailsPanel) || Shown(_messagePanel);

    private static bool Shown(GameObject? panel) => panel && panel!.ActiveSelf;

    // ---- wallet

    private async void RefreshWallet()
    {
        walletInfoUpdated = false;
        walletCallEnded = false;
        var reply = await ApiManager_Kestrune.GetWalletInfo();
        // The screen may have been destroyed during the await; the same test follows the other
        // server calls, before any control is touched.
        if (!this) return;
        if (reply?.data is { } wallet)
        {
            Value = wallet.balance;
            walletInfoUpdated = true;
        }
        // Set even when no balance came back, since SetData waits for this flag and the wheel
        // would otherwise stay unfilled under the loader.
        walletCallEnded = true;
    }

    /// <summary>
    /// Counts the balance display from the current target up by the value given, then keeps that value as the
    /// target: after the balance and one win the display reads balance + win.
    /// </summary>
    public float Value
    {
        get => valueTarget;
        set
        {
            // The old target is read before it is overwritten. A balance of 500 counts from 0 to
            // 500 and leaves 500 as the target; a win of 50 then counts to 550 and leaves 50.
            var from = valueTarget;
            valueTarget = value;
            CountTo(from + value);
        }
    }

    /// <summary>Shows a whole number of coins at once.</summary>
    public int Coins
    {
        get => (int)shownBalance;
        set
        {
            shownBalance = value;
            ShowBalance();
        }
    }

    private void CountTo(float goal)
    {
        // Two running counts would both write shownBalance towards different goals. The new count
        // carries on from the number now displayed, so the display does not jump.
        if (counting is not null) StopCoroutine(counting);
        counting = StartCoroutine(Counting(goal));
    }

    private IEnumerator Counting(float goal)
    {
        var fps = Math.Max(1, CountFPS);
        var raw = (goal - shownBalance) / (fps * Math.Max(0.001f, Duration));
        // Rounds away from zero, so a small difference still moves by at least one coin per tick.
        // From 500 to 545 at 30 ticks and 1 second, raw is 1.5 and the step is 2.
        var step = raw > 0 ? MathF.Ceiling(raw) : MathF.Floor(raw);
        while (shownBalance != goal)
        {
            // Clamping makes the last step land exactly on the goal, which the loop's inequality
            // test needs. In the example of 500 to 545, 22 ticks reach 544 and the next stops at
            // 545 instead of 546.
            shownBalance = step > 0 ? MathF.Min(goal, shownBalance + step) : MathF.Max(goal, shownBalance + step);
            if (step == 0) shownBalance = goal;
            ShowBalance();
            yield return new WaitForSeconds(1f / fps);
        }
        counting = null;
    }

    private void ShowBalance()
    {
        if (_walletBalanceText) _walletBalanceText!.Value = shownBalance.ToString(CultureInfo.InvariantCulture);
    }

    public void GetWalletInfo() => RefreshWallet();

    // ---- offers

    /// <summary>Asks the server for the daily offer, or the video offer after a video, and fills the wheel with it.</summary>
    public async void SetupSpinWheel()
    {
        Utility.myLog("Getting Spin data from API");
        var text = await RequestOffer(StaticUrlScript.isFromVideo);
        // A blank text needs no message here: RequestOffer has already shown the panel on each
        // failure it reports.
        if (!this || string.IsNullOrWhiteSpace(text)) return;
        if (!Json.TryDeserialize<SpinWheelData>(text, out var offer, out _) || offer.spinWheelValues is null)
        {
            ShowMessage(null);
            return;
        }
        spinData = offer;
        _spinWheelId = offer.spinWheelId;
        Utility.myLog("data ->  " + offer);
        await Fill(offer);
    }

    /// <summary>
    /// Returns the offer as JSON text, which SetupSpinWheel parses into SpinWheelData, the type
    /// Fill takes on both paths. Null means that the message panel is up or the screen is gone.
    /// </summary>
    private async Task<string?> RequestOffer(bool video)
    {
        Loader?.EnableLoader();
        var reply = video ? await ApiManager_Kestrune.GetRewardedSpinWheel() : await ApiManager_Kestrune.GetDailySpinWheel();
        if (!this) return null;
        if (reply is null)
        {
            ShowMessage(null);
            return null;
        }
        // An offer without an id is treated as a failure even with status 200, because the id is
        // what the later claim sends.
        if (reply.statusCode == 200 && reply.data is { } data && !string.IsNullOrWhiteSpace(data.spinWheelId))
        {
            // The loader stays up until the sectors are filled.
            if (_spinButtonNew) _spinButtonNew!.Interactable = true;
            return Json.Serialize(data);
        }
        ShowMessage(ErrorText(reply.error));
        return null;
    }

    /// <summary>The offer the game server gave the own player with the result of the match just played.</summary>
    private async void SetupFromMatch()
    {
        var stored = PlayerPrefs.GetString(StringConstants.Pp_PlayerData, "");
        Utility.myLog("stringPlayerData ->  " + stored);
        // Missing or unreadable player data, a player without an offer and an offer without values
        // all take the same way out.
        if (!Json.TryDeserialize<PlayerData>(stored, out var player, out _) || player.spinWheelData?.spinWheelValues is null)
        {
            // Without an offer there is nothing to spin: the player goes back to the dashboard.
            ShowMessage(null);
            return;
        }
        playerData = player;
        _spinWheelId = player.spinWheelData.spinWheelId;
        if (player.isAccountActive && player.unclaimedCoins > 0)
        {
            await Delay.Until(this, () => walletCallEnded);
        }
        Utility.myLog("playerData ->  " + player);
        await Fill(player.spinWheelData);
    }

    private async Task Fill(SpinWheelData offer)
    {
        // Ten values on an eight-sector wheel would leave two that cannot be shown, and the result
        // might be one of them, so the offer is refused. Fewer values are accepted, as SetData
        // pads the rest.
        if (offer.spinWheelValues!.Count > sectorsCount)
        {
            Utility.myLogWarning("SpinWheel: offer of " + offer.spinWheelValues.Count.ToString(CultureInfo.InvariantCulture)
                + " values for " + sectorsCount.ToString(CultureInfo.InvariantCulture) + " sectors");
            ShowMessage(null);
            return;
        }
        // SetData reads the fields of each value directly, so a null entry is caught before any
        // sector has been changed.
        if (offer.spinWheelValues.Any(v => v is null))
        {
            Utility.myLogWarning("SpinWheel: offer with an empty sector value");
            ShowMessage(null);
            return;
        }
        await SetData(offer.spinWheelValues);
        if (!this || !filled) return;
        simulate = true;
        // Looked up after SetData because the search runs over the ids just written to the
        // sectors.
        simPos = FindResultIndex(offer.resultCoinId);
    }

    /// <summary>Fills the sectors in order once the wallet call has ended; sectors beyond the values get 0 coins and id 1.</summary>
    public async Task SetData(IReadOnlyList<SpinWheelValue> values)
    {
        // Waiting here lets the loader cover the wallet call too, and a winning spin cannot add
        // its coins before the balance has been handled.
        if (!walletCallEnded) await Delay.Until(this, () => walletCallEnded);
        Loader?.DisableLoader();
        for (var i = 0; i < sectors.Count; i++)
        {
            var sector = sectors[i];
            // The picture's address is set before the coins, whose setter draws the sector.
            if (i < values.Count)
            {
                sector.IconUrl = values[i].Icon;
                sector.Id = values[i].Id;
                sector.Coins = values[i].Coins;
            }
            else
            {
                sector.Id = 1;
                sector.Coins = 0;
            }
        }
        if (_rectSequenceScaler) _rectSequenceScaler!.Enabled = true;
        if (_spinButtonNew) _spinButtonNew!.Interactable = true;
        // Opens StartSpin. RequestOffer may have enabled the button earlier, so this flag, not the
        // button's state, tells whether the wheel can be spun.
        filled = true;
    }

    /// <summary>Index of the first sector with this id; 0 when none has it.</summary>
    public int FindResultIndex(int sectorId)
    {
        var index = sectors.FindIndex(s => s.Id == sectorId);
        // With ids 4, 9 and 2, id 9 gives index 1, and an id that is absent gives index 0. Padded
        // sectors carry id 1 but come after the offer's own, so a real value with id 1 is found
        // first.
        return index < 0 ? 0 : index;
    }

    // ---- spin

    public void StartSpin() => StartSpin(null);

    /// <summary>
    /// The completion runs after the sector's result has been handed to the event listeners, so the
    /// result panel may already be open by then.
    /// </summary>
    public void StartSpin(Action? completion)
    {
        // One spin per offer, and only of a filled wheel: the server has chosen the sector already. A tap
        // before the wheel is filled or after its spin leaves the screen as it is.
        if (spinning || spun || !filled) return;
        AdsController.Instance?.DestroyBannerAd();
        if (_spinButtonNew) _spinButtonNew!.Interactable = false;
        if (_backButton) _backButton!.Interactable = false;
        WinSector = null;
        arrowBeviour?.Stop();
        spinning = true;
        spun = true;

        if (debug) Utility.myLog("rand: " + rand.ToString(CultureInfo.InvariantCulture));
        nextSector = rand;
        if (spinButton) spinButton!.Interactable = false;
        RemoveWinHighlight();
        if (audioSource)
        {
            audioSource!.Stop();
            audioSource.Clip = spinSound;
            // The sound loops because the length of the spin depends on the tuning; Completed
            // stops it.
            audioSource.Loop = true;
            if (spinSound is not null) audioSource.Play();
        }
        Rotate(() =>
        {
            // Cleared before Completed so that listeners to the result events see the wheel at
            // rest.
            spinning = false;
            Completed();
            completion?.Invoke();
        });
    }

    /// <summary>
    /// Plays three turns: a short pull back, the main turn and a short settling back. The main turn
    /// adds both small angles, so they cancel out and the reel moves by exactly turn.
    /// </summary>
    private void Rotate(Action done)
    {
        var rotDirF = spinDir == SpinDirection.ClockWise ? -1f : 1f;
        inRotTime = Math.Clamp(inRotTime, 0, 1);
        inRotAngle = Math.Clamp(inRotAngle, 0, 10);
        mainRotTime = Math.Max(0.1f, mainRotTime);
        outRotTime = Math.Clamp(outRotTime, 0, 1);
        outRotAngle = Math.Clamp(outRotAngle, 0, 10);
        spinStartDelay = Math.Max(0, spinStartDelay);
        // At least one full turn is needed, since a clockwise angle can be negative. With eight
        // sectors the lowest is -315, and adding 360 still leaves 45 degrees to turn.
        spinSpeedMultiplier = Math.Max(1, spinSpeedMultiplier);
        lampsController?.SetMode(lampsFlashDuringSpin);
        // Replaces the random index set by StartSpin, so a filled offer stops on the server's
        // sector.
        nextSector = simulate ? simPos : rand;
        var angle = GetAngleToNextSector(nextSector);
        if (debug) Utility.myLog("next: " + nextSector.ToString(CultureInfo.InvariantCulture) + " ;angle: " + angle.ToString(CultureInfo.InvariantCulture));
        var turn = angle + spinSpeedMultiplier * 360f;

        rotation = Tweens.Sequence().SetTarget(this);
        rotation.AppendInterval(spinStartDelay);
        rotation.Append(Turn(-inRotAngle * rotDirF, inRotTime, Ease.OutQuad, pointer: false));
        rotation.AppendCallback(() => { if (pointerAnimator) pointerAnimator!.speed = 0.001f; });
        // From sector 0 to 3 of eight, counter-clockwise with one full turn, turn is 135 + 360 =
        // 495. The reel then moves -5, +505 and -5 degrees, which comes to 495.
        rotation.Append(Turn((turn + outRotAngle + inRotAngle) * rotDirF, mainRotTime, mainRotEase, pointer: true));
        rotation.AppendCallback(() =>
        {
            pointerAnimator?.Off();
            lampsController?.SetMode(lampsFlashEnd);
        });
        rotation.Append(Turn(-outRotAngle * rotDirF, outRotTime, Ease.InOutQuad, pointer: false));
        rotation.AppendCallback(() =>
        {
            // Updated once the reel has settled, as GetAngleToNextSector measures from this sector
            // and Completed reads the win from it.
            currSector = nextSector;
            rotation = null;
            done();
        });
    }

    /// <summary>Turns the reel by <paramref name="degrees"/> (counter-clockwise positive) over the time given.</summary>
    private Tweener<float> Turn(float degrees, float seconds, Ease ease, bool pointer)
    {
        // The tween delivers the total angle so far, while the reel needs the increase. Values of
        // 10 and then 25 add 10 and 15 degrees, so each turn builds on where the previous one
        // ended.
        var last = 0f;
        return Tweens.To(v =>
        {
            var step = v - last;
            last = v;
            if (Reel is not null) Reel.LocalRotationZ += step;
            if (pointer && pointerAnimator) pointerAnimator!.speed = step;
        }, 0f, degrees, seconds).SetEase(ease).SetTarget(this);
    }

    /// <summary>Degrees to turn from the current sector to sector <paramref name="n"/> in the spin direction.</summary>
    public float GetAngleToNextSector(int n)
    {
        var rotDirF = spinDir == SpinDirection.ClockWise ? -1 : 1;
        var c = currSector;
        // Counter-clockwise with eight sectors, 0 to 3 gives 135, 6 to 1 gives 45 * (8 - 5) = 135,
        // and staying on a sector gives 360. Clockwise, 0 to 3 gives -135; Rotate adds 360 and
        // flips the sign, and the resulting -225 ends at the same place as +135.
        return c < n ? rotDirF * (n - c) * sectorAngleDeg : sectorAngleDeg * (sectorsCount - rotDirF * (c - n));
    }

    private void Completed()
    {
        // A reel without sectors leaves currSector at 0, which is out of range here; the spin then
        // ends without a result event.
        if (currSector < 0 || currSector >= sectors.Count) return;
        var sector = sectors[currSector];
        var coins = sector.Coins;
        var bigWin = sector.BigWin;
        sector.PlayHit(Reel?.Position ?? Vector3.Zero);
        if (debug) Utility.myLog("Coins: " + coins.ToString(CultureInfo.InvariantCulture) + " ;IsBigWin: " + bigWin);
        WinSector = sector;
        ShowWinHighlight();

        if (spinButton) spinButton!.Interactable = true;
        arrowBeviour?.Blink(arrowBlinkCount, 3f);
        if (audioSource)
        {
            audioSource!.Stop();
            if (sector.hitSound is not null) audioSource.PlayOneShot(sector.hitSound);
        }
        if (coins == 0 && sector.emojiPicture)
            sector.emojiPicture!.Transform.DoPunchScale(new Vector3(0.3f), 1, 4, 1);

        resultEvent.Invoke();
        // CollectCoins was subscribed in Awake and opens the panel for this result. The coins come
        // from the sector the wheel stopped on, not from the offer.
        SpinResultEvent?.Invoke(coins, _spinWheelId, bigWin);
    }

    private void ShowWinHighlight()
    {
        // The highlight is created on first use and afterwards shown and hidden.
        if (winHighlight is null && winSectorPrefab)
        {
            winHighlight = Instantiate(winSectorPrefab!, winSectorParent ?? Transform);
        }
        winHighlight?.SetActive(true);
    }

    private void RemoveWinHighlight() => winHighlight?.SetActive(false);

    /// <summary>Stops a running spin and its effects at once.</summary>
    public void CancelSpin()
    {
        RemoveWinHighlight();
        rotation?.Kill();
        rotation = null;
        // Also stops the single turns, which carry this component as their target just like the
        // sequence.
        Tweens.Kill(this);
        pointerAnimator?.Off();
    }

    // ---- result and claim

    private void CollectCoins(int coins, string? spinWheelId, bool bigWin)
    {
        // A spin that wins nothing is claimed as well, from the button on the better-luck panel.
        if (coins == 0)
        {
            ShowBetterLuck(spinWheelId);
            return;
        }
        if (_collectPanel) _collectPanel!.SetActive(true);
        if (_wonCoinsText) _wonCoinsText!.Value = coins.ToString(CultureInfo.InvariantCulture) + " Coins";
        Only(_collectButton, () =>
        {
            EndChoice();
            CollectSpinWheelReward(spinWheelId, false, true, () => Collected(coins));
        });

        // The daily and video offers have no doubling, so the collect button stands alone.
        if (GamesAssistant.gameID == SpinGameId)
        {
            CollectAlone();
            return;
        }
        // The listeners are in place before the button that can start a video becomes usable.
        SetVideoListeners(coins, spinWheelId);
        var ads = AdsController.Instance;
        if (ads is not null && ads.IsRewardedAvaliable(StringConstants.AdMob_DoubleReward))
        {
            if (_button_2X) _button_2X!.GameObject.SetActive(true);
            Only(_button_2X, () =>
            {
                EndChoice();
                // Reset before the video starts, so the close event sees just the reward of this
                // showing. A false return from ShowRewardedAd means nothing was shown, and the
                // collect button is given back.
                rewardEarned = false;
                if (!ads.ShowRewardedAd(StringConstants.AdMob_DoubleReward, _ => rewardEarned = true)) VideoFailed();
            });
        }
        else
        {
            CollectAlone();
        }
    }

    private async void ShowBetterLuck(string? spinWheelId)
    {
        await Delay.Seconds(this, 1);
        if (_betterLuckPanel) _betterLuckPanel!.SetActive(true);
        Only(_betterLuckOkButton, () =>
        {
            if (_betterLuckOkButton) _betterLuckOkButton!.Interactable = false;
            CollectSpinWheelReward(spinWheelId, false, false, () =>
            {
                NativeFunction.UpdateCoins(0);
                Loader?.DisableLoader();
            });
        });
    }

    private void CollectAlone()
    {
        if (_button_2X) _button_2X!.GameObject.SetActive(false);
        if (_collectButton)
        {
            var label = _collectButton!.GetComponentInChildren<Text>();
            if (label is not null) label.Value = "Collect";
            var rt = _collectButton.RectTransform();
            // Centres the button horizontally, now that the one beside it is hidden, and keeps its
            // height.
            rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>The first choice on the collect panel takes both buttons away: an offer is claimed once.</summary>
    private void EndChoice()
    {
        if (_collectButton) _collectButton!.Interactable = false;
        if (_button_2X) _button_2X!.Interactable = false;
    }

    /// <summary>
    /// The close of the double-reward video claims twice the coins only when the ads layer reported the reward
    /// earned; a video closed early claims the plain win.
    /// </summary>
    private void SetVideoListeners(int coins, string? spinWheelId)
    {
        var ads = AdsController.Instance;
        if (ads is null) return;
        // The ads controller is shared through Instance, so listeners left by an earlier screen
        // could otherwise claim again when this video closes.
        ads.OnRewardAdCloseEvent.RemoveAllListeners();
        ads.OnRewardAdCloseEvent.AddListener(() =>
        {
            if (!this) return;
            // Copied so that the claim and the later success action use the same answer: a win of
            // 50 shows 100 when the reward was earned and 50 otherwise.
            var doubled = rewardEarned;
            CollectSpinWheelReward(spinWheelId, doubled, true, () => Collected(doubled ? 2 * coins : coins));
        });
        ads.OnRewardAdFailedEvent.RemoveAllListeners();
        ads.OnRewardAdFailedEvent.AddListener(() =>
        {
            if (this) VideoFailed();
        });
    }

    /// <summary>A video that could not be shown leaves the plain collect working.</summary>
    private void VideoFailed()
    {
        // Once a claim is on its way, a late failure event must not enable the collect button
        // again.
        if (claimSent) return;
        if (_collectButton) _collectButton!.Interactable = true;
        if (_button_2X) _button_2X!.GameObject.SetActive(false);
    }

    private void Collected(int coins)
    {
        PlayerPrefs.SetInt(StringConstants.Pp_SpinWinCoins, coins);
        StartCoroutine(CoinEffect(coins));
        Loader?.DisableLoader();
    }

    /// <summary>Claims the spun offer once: success runs the action and leads on; any failure shows the message panel.</summary>
    public async void CollectSpinWheelReward(string? spinWheelId, bool watchedAd, bool wait, Action? action)
    {
        if (claimSent) return;
        // Set before the first await, so a second call arriving while the server answers returns
        // at once.
        claimSent = true;
        Utility.myLog("CollectSpinWheelReward --- > id " + spinWheelId + "    watchedAd-  " + watchedAd);
        Loader?.EnableLoader();
        var reply = await ApiManager_Kestrune.ClaimSpinWheelReward(spinWheelId, watchedAd);
        if (!this) return;
        if (reply is null)
        {
            ShowMessage(null);
            return;
        }
        if (reply.statusCode != 200)
        {
            ShowMessage(Json.AnyToText(reply.error));
            return;
        }
        // Runs on status 200 alone, so coins are shown and stored after the server has accepted
        // the claim.
        action?.Invoke();
        // Gives the coin effect time to play before the screen changes; the losing path passes
        // false and goes on at once.
        if (wait) await Delay.Seconds(this, 3);
        if (GamesAssistant.gameID == SpinGameId)
        {
            LoadDashboard();
        }
        else
        {
            AnalyticsService.Current.LogEvent(StringConstants.SpinResultScreenEvent,
                new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
            if (_ResultDetailsPanel) _ResultDetailsPanel!.SetActive(true);
            Loader?.DisableLoader();
        }
    }

    private IEnumerator CoinEffect(int coins)
    {
        if (_collectPanel) _collectPanel!.SetActive(false);
        // One step per coin won, 0.05 seconds apart, so 20 coins take about a second. When the
        // pool is empty, a step passes without launching a coin.
        for (var k = 0; k < coins; k++)
        {
            if (coinsQueue.Count > 0 && target is not null)
            {
                var coin = coinsQueue.Dequeue();
                var from = collectedCoinTransform?.Position ?? Transform.Position;
                coin.Transform.Position = from + new Vector3(Offset(), Offset(), 0);
                coin.SetActive(true);
                // The draw is 0 to 999, so the flight lasts from 0.5 to just under 1 second; a
                // draw of 500 gives 0.75.
                var seconds = minAnimDuration + (maxAnimDuration - minAnimDuration) * randomSource(1000) / 1000f;
                coin.Transform.DoMove(target.Position, seconds).SetEase(easeType).OnComplete(() =>
                {
                    coin.SetActive(false);
                    // The coin goes back to the pool on arrival, so a win larger than maxCoins can
                    // use it again.
                    coinsQueue.Enqueue(coin);
                });
            }
            yield return new WaitForSeconds(0.05f);
        }
        Utility.myLog("amount -> " + coins.ToString(CultureInfo.InvariantCulture) + "    " + (1000f / coins).ToString(CultureInfo.InvariantCulture));
        // Adds the win to the balance after the last launch, through the setter's counting up from
        // the previous target.
        Value = coins;
    }

    /// <summary>
    /// A draw of 0 to 2000 becomes -1 to 1 times spread; 1500 gives 0.5, an offset of 30 at the
    /// default spread.
    /// </summary>
    private float Offset() => (randomSource(2001) - 1000) / 1000f * spread;

    // ---- panels and leaving

    /// <summary>The message panel; a null or blank text keeps the panel's own message. Nothing stays under the loader.</summary>
    private void ShowMessage(string? text)
    {
        if (!string.IsNullOrWhiteSpace(text) && _messageInstructionText) _messageInstructionText!.Value = text;
        Loader?.DisableLoader();
        if (_messagePanel) _messagePanel!.SetActive(true);
        Only(_messagePanelOkButton, LoadDashboard);
    }

    /// <summary>The server's error when it is a text.</summary>
    private static string? ErrorText(object? error) => error switch
    {
        string s => s,
        JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
        _ => null,
    };

    public void LoadDashboard()
    {
        // Several buttons and the claim's end lead here, and the load is asynchronous, so a second
        // call must not start it again.
        if (leaving) return;
        leaving = true;
        Loader?.EnableLoader();
        StaticUrlScript.isRewardUpdated = false;
        // After a match, the stored dashboard flag is removed and the dashboard event logged here;
        // the daily and video wheel skips both.
        if (GamesAssistant.gameID != SpinGameId)
        {
            PlayerPrefs.DeleteKey(StringConstants.Pp_ShouldHitDashboardEvent);
            ShellLoads.LogEvent(StringConstants.DashboardEvent);
        }
        SceneManager.LoadSceneAsync(StringConstants.Dashboard);
    }

    public void EnableCryEmoji()
    {
        if (_betterLuckPanel) _betterLuckPanel!.SetActive(false);
        if (!_cryEmojiObject) return;
        _cryEmojiObject!.SetActive(true);
        var face = _cryEmojiObject;
        face.Transform.DoPunchScale(new Vector3(2f), 2, 0, 0).OnComplete(() => face.SetActive(false));
    }

    /// <summary>
    /// Replaces the button's listeners instead of adding one, so a panel set up twice still runs
    /// its action once per tap.
    /// </summary>
    private static void Only(Button? button, Action action)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
