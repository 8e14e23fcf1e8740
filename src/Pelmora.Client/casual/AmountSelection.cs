using System.Globalization;
using Pelmora.Platform.Ads;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Input;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// The coin-contest panel of mode selection: one contest at a time (entry fee and prize pool), plus and minus
/// to step through them, a note when the balance is below the fee, and start, which subscribes to the shown
/// contest once for the panel's life. Back returns to the modes panel.
/// </summary>
public class AmountSelection : Component
{
    public readonly Dictionary<int, EntryAmountData> EntryAmountList = [];
    public int index;
    public EntryAmountData? currentData;
    public float _balance;

    public Text? _entryFeeValue, _prizePoolValue, _availableCoins, _instructionText;
    public Button? _plusButton, _minusButton, _startButton, _backButton;
    public Sprite? _plusEnabled, _plusDisabled, _minusEnabled, _minusDisabled;
    public ModesManager? modesManager;
    public NativeAdMobHandler? _nativeAdHandler;

    protected override void Start()
    {
        _plusButton?.OnClick.AddListener(IncreaseAmount);
        _minusButton?.OnClick.AddListener(DecresaeAmount);
        _startButton?.OnClick.AddListener(Subscribe);
        _backButton?.OnClick.AddListener(Back);
    }

    protected override void OnEnable()
    {
        index = 0;
        AnalyticsService.Current.LogEvent(StringConstants.AmountSelectionEvent, new AnalyticsParameter(StringConstants.GameIdParameter, GamesAssistant.gameID));
        if (!StaticUrlScript.isAdsEnabled) return;
        AdsController.Instance?.DestroyBannerAd();
        if (!_nativeAdHandler) return;
        var handler = _nativeAdHandler!;
        handler.DisposeNativeAd();
        if (!handler.GameObject.ActiveSelf) handler.GameObject.SetActive(true);
        handler.OnNativeAdFailedEvent.RemoveAllListeners();
        handler.OnNativeAdFailedEvent.AddListener(() =>
            AdsController.Instance?.LoadBannerAd(StringConstants.AdMob_CoinMode_Ludo_Banner, AdSize.MediumRectangle, AdPosition.Bottom));
        handler.RequestNativeAd(StringConstants.AdMob_CoinMode_Native);
    }

    protected override void OnDisable()
    {
        if (!StaticUrlScript.isAdsEnabled) return;
        AdsController.Instance?.DestroyBannerAd();
        if (_nativeAdHandler) _nativeAdHandler!.DisposeNativeAd();
    }

    protected override void Update()
    {
        if (Input.BackKeyDown && modesManager?.MatchmakingShown != true) Back();
    }

    /// <summary>The balance as the server wrote it (a decimal point whatever the device's culture); unreadable text counts as 0.</summary>
    public void UpdateAvailableAmount(string? value)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _balance))
        {
            Utility.myLogWarning("Balance is not a number: '" + value + "'; taken as 0");
            _balance = 0;
        }
        if (_availableCoins) _availableCoins!.Value = value ?? "";
    }

    public void UpdateDictionary(List<Mode> contestData)
    {
        EntryAmountList.Clear();
        for (var k = 0; k < contestData.Count; k++)
        {
            var m = contestData[k];
            EntryAmountList[k] = new EntryAmountData(m.cid, m.ja, m.wa);
        }
        Refresh();
    }

    public void IncreaseAmount()
    {
        if (index < EntryAmountList.Count - 1) index++;
        Refresh();
    }

    public void DecresaeAmount()
    {
        if (index > 0) index--;
        Refresh();
    }

    private void Refresh()
    {
        if (!EntryAmountList.TryGetValue(index, out var data)) return;
        currentData = data;
        if (_entryFeeValue) _entryFeeValue!.Value = data.entryFee.ToString(CultureInfo.InvariantCulture);
        if (_prizePoolValue) _prizePoolValue!.Value = data.prizePool.ToString(CultureInfo.InvariantCulture);
        if (_instructionText) _instructionText!.GameObject.SetActive(_balance < data.entryFee);
        SetPlusMinusData();
    }

    public void SetPlusMinusData()
    {
        var last = EntryAmountList.Count - 1;
        SetButton(_plusButton, index < last, _plusEnabled, _plusDisabled);
        SetButton(_minusButton, last > 0 && index > 0, _minusEnabled, _minusDisabled);
    }

    private static void SetButton(Button? button, bool enabled, Sprite? on, Sprite? off)
    {
        if (button is null) return;
        button.Interactable = enabled;
        if (button.GetComponent<Image>() is { } image) image.Sprite = enabled ? on : off;
    }

    /// <summary>Subscribes to the shown contest; the start button then does nothing more, so one panel sends one subscription.</summary>
    public void Subscribe()
    {
        if (currentData is null || modesManager is null) return;
        modesManager.SubscribeToContest(currentData.contestId, GamesAssistant.gameID);
        _startButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>Back to the modes panel (which carries the mode-selection screen).</summary>
    public void Back()
    {
        if (modesManager is not null) modesManager.GameObject.SetActive(true);
        GameObject.SetActive(false);
    }
}
