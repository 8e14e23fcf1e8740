using System.Globalization;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.Physics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// The fruit-slicing manager, play side: the mouse blade and its swipe sound, the combo count and its score
/// events, the settings switches, the bomb marker and the end of play. Every score leaves through the bridge's
/// queue; nothing here talks to the network. One per "Fruit Slice" scene. Main thread only.
/// </summary>
public partial class GameManager : Component, IFruitMatchManager
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string VibrationKey = "Vibration";
    public const string EnteringClipName = "SwitchSound";
    public const string GameOverClipName = "game_fail";
    public const int SpawnDelayMs = 1500;
    public const float ComboWindowSeconds = 0.3f;
    public const int BombPenalty = -5;
    public const float BombMarkerSeconds = 1f;


    /// <summary>The scene's manager (found when none is stored).</summary>
    public static GameManager? Instance => SingleInstance<GameManager>.Instance;

    // ---- combo
    public int comboScore;
    public int numberOfFruitCut;
    public float StarTime;
    public int minCombo;
    public int maxCombo = 8;
    public ComboScript? combo;
    private ComboScript? spareCombo; // the last pop-up, hidden until the next combo
    public GameObject? comboPrefab;
    public Transform? comboPosition;

    // ---- blade, sound, bundle
    public GameObject? blade;
    public Rigidbody2D? rb;
    public BoxCollider2D? bladeCollider;
    public AudioSource? bladeAudio;
    public AudioSource? audioSource;
    public AudioClip? enteringAudio;
    public AudioClip? gameOverAudio;
    public AssetSetter? m_AssetGetter;
    public FruitSpawner? spawner;

    // ---- settings
    public GameObject? settingMenu;
    public Image? settingSound, settingMusic, settingVibration;
    public Image? SoundIcon, MusicIcon, VibrationIcon;
    public Sprite? Sound_enabled, Sound_disabled, Music_enabled, Music_disabled, Vibration_enabled, Vibration_disabled;

    /// <summary>The switches' words ("On"/"Off"), so the state reads without the icons.</summary>
    public Text? SoundState, MusicState, VibrationState;

    // ---- panels
    public GameObject? LeaveGamePanel;
    public GameObject? GameOverMenu;
    public GameObject? PreparingResultsPanel;
    public GameObject? BombHitMinusFiveObject;
    public List<GameObject> ObjectsToDisableOnGameOver = [];

    public SocketCommunicationFruit? socketCommunctionFruit;

    private double? spawnAt;
    private double? markerUntil;

    public bool SpawnFruits => Spawner?.SpawnFruits == true;

    private FruitSpawner? Spawner => spawner ??= FruitSpawner.Instance;

    /// <summary>Engine time: frame time in seconds since the application started.</summary>
    private float EngineTime => (float)GameObject.Engine.Time.TimeSinceStart;

    protected override void Awake()
    {
        SingleInstance<GameManager>.Set(this);
        audioSource ??= GameObject.GetComponent<AudioSource>();
        if (blade is not null)
        {
            rb ??= blade.GetComponent<Rigidbody2D>();
            bladeCollider ??= blade.GetComponent<BoxCollider2D>();
            bladeAudio ??= blade.GetComponent<AudioSource>();
        }
        Input.multiTouchEnabled = false;
        foreach (var key in new[] { SoundKey, MusicKey, VibrationKey })
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.Save();
    }

    protected override void Start()
    {
        // The bundle's clips stand in for the scene's own when it has them.
        if (m_AssetGetter?.GetAudioClip(EnteringClipName) is { } entering) enteringAudio = entering;
        if (m_AssetGetter?.GetAudioClip(GameOverClipName) is { } over) gameOverAudio = over;
        NewGame();
        GameOverMenu?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        SingleInstance<GameManager>.Release(this);
    }

    private static bool SoundPlaying => MManager.instance?.soundPlaying == true;

    public void NewGame()
    {
        StartFruitSpawning(SpawnDelayMs);
        if (SoundPlaying)
        {
            PlayOnManager(enteringAudio);
            if (bladeAudio is not null) bladeAudio.Enabled = true;
        }
        blade?.SetActive(true);
        GameOverMenu?.SetActive(false);
        SetSettingsData();
    }

    private void PlayOnManager(AudioClip? clip)
    {
        if (audioSource is null || clip is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>
    /// Spawning starts after <paramref name="delayInMiliseconds"/> of real time on the engine's clock. A later start
    /// replaces a pending one, and a stop or the end of play cancels it, so no fruit is thrown behind the results.
    /// </summary>
    public void StartFruitSpawning(int delayInMiliseconds) => spawnAt = RealTime + delayInMiliseconds / 1000.0;

    private void CancelPendingSpawn() => spawnAt = null;

    /// <summary>Whether a delayed start of spawning is still to come.</summary>
    public bool SpawnPending => spawnAt is not null;

    private double RealTime => GameObject.Engine.Time.UnscaledTimeSinceStart;

    private void StartWhenDue()
    {
        if (spawnAt is not { } due || RealTime < due - 1e-7) return;
        spawnAt = null;
        Spawner?.StartFruitSpawn();
    }

    public void StopFruitSpawning()
    {
        CancelPendingSpawn();
        if (Spawner is not { } s) return;
        s.StopSpawning();
        s.DisableAllFruits();
        s.DestroyBombs();
    }

    // ---- per frame: the blade and the combo

    protected override void Update()
    {
        StartWhenDue();
        HideMarkerWhenDue();
        MoveBlade();
        CheckCombo();
    }

    private void MoveBlade()
    {
        if (rb is null || bladeCollider is null) return;
        if (Input.GetMouseButton(0))
        {
            var p = Camera.main?.ScreenToWorldPoint(Input.mousePosition) ?? Input.mousePosition;
            rb.MovePosition(new System.Numerics.Vector2(p.X, p.Y));
            bladeCollider.Enabled = true;
            // Started only when silent: restarted every frame it would buzz.
            if (SoundPlaying && blade is { ActiveInHierarchy: true } && bladeAudio is { Enabled: true, IsPlaying: false } swipe) swipe.Play();
        }
        else bladeCollider.Enabled = false;
    }

    private void CheckCombo()
    {
        if (comboScore == 0 || EngineTime <= StarTime + ComboWindowSeconds) return;
        Utility.myLog("Start Coroutine Working ");
        if (numberOfFruitCut == comboScore)
        {
            var n = comboScore;
            socketCommunctionFruit?.AddToQueue(n * n);
            PutComboAway();
            comboScore = 0;
            numberOfFruitCut = 0;
            Utility.myLog("End Coroutine ");
        }
        else
        {
            numberOfFruitCut = comboScore;
            StarTime = EngineTime;
        }
    }

    /// <summary>A fruit was cut: the first cut opens a combo silently, each further one shows the pop-up.</summary>
    public void CountCut()
    {
        if (comboScore == 0)
        {
            comboScore = 1;
            return;
        }
        comboScore++;
        ShowCombo(GetComboScore());
    }

    public int GetComboScore() => Math.Clamp(comboScore, minCombo, maxCombo);

    public void ShowCombo(int comboScore)
    {
        if (combo is null && comboPrefab is not null && comboPosition is not null)
        {
            GameObject made;
            if (spareCombo is { } kept && EngineObject.IsAlive(kept))
            {
                // Last under its anchor, as a new copy would be.
                made = kept.GameObject;
                made.Transform.SetAsLastSibling();
                GameObject.Engine.OrderAsNew(made);
            }
            else made = GameObject.Engine.Instantiate(comboPrefab, comboPosition, false);
            spareCombo = null;
            made.SetActive(true);
            combo = made.GetComponent<ComboScript>();
        }
        if (combo is null) return;
        if (combo.score) combo.score!.Value = comboScore.ToString(CultureInfo.InvariantCulture);
        if (combo.ComboScore) combo.ComboScore!.Value = (comboScore * comboScore).ToString(CultureInfo.InvariantCulture);
        combo.Transform.SetParent(comboPosition, false);
        combo.Transform.LocalScale = System.Numerics.Vector3.One;
        combo.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>A bomb was touched: −5 goes to the queue and its marker shows for a second.</summary>
    public void BombHit()
    {
        ShowBombHitDeductedScore();
        socketCommunctionFruit?.AddToQueue(BombPenalty);
    }

    /// <summary>The "-5" marker for a second; a later bomb keeps its own full second.</summary>
    public void ShowBombHitDeductedScore()
    {
        if (BombHitMinusFiveObject is not { } marker) return;
        marker.SetActive(true);
        markerUntil = RealTime + BombMarkerSeconds;
    }

    private void HideMarkerWhenDue()
    {
        if (markerUntil is not { } due || RealTime < due - 1e-7) return;
        markerUntil = null;
        if (BombHitMinusFiveObject is { } marker && EngineObject.IsAlive(marker)) marker.SetActive(false);
    }

    public bool GameOverShowing => GameOverMenu is { } menu && EngineObject.IsAlive(menu) && menu.ActiveSelf;

    // ---- settings

    private static bool On(string key) => PlayerPrefs.GetInt(key, 1) != 0;

    public void SetSettingsData()
    {
        Colour(settingSound, On(SoundKey));
        Colour(settingMusic, On(MusicKey));
        Colour(settingVibration, On(VibrationKey));
        ShowState(SoundState, On(SoundKey));
        ShowState(MusicState, On(MusicKey));
        ShowState(VibrationState, On(VibrationKey));
        if (PlayerPrefs.GetInt(MusicKey, 1) == 1) MManager.instance?.TurnOn();
    }

    private static void Colour(Image? image, bool on)
    {
        if (image) image!.Color = on ? Color.White : Color.Red;
    }

    private static void ShowState(Text? text, bool on)
    {
        if (text) text!.Value = on ? "On" : "Off";
    }

    public void ToggleSound()
    {
        var on = !On(SoundKey);
        PlayerPrefs.SetInt(SoundKey, on ? 1 : 0);
        if (SoundIcon) SoundIcon!.Sprite = on ? Sound_enabled : Sound_disabled;
        ShowState(SoundState, on);
        if (MManager.instance is { } music) music.soundPlaying = on;
        if (bladeAudio is not null) bladeAudio.Enabled = on;
    }

    public void ToggleMusic()
    {
        var on = !On(MusicKey);
        PlayerPrefs.SetInt(MusicKey, on ? 1 : 0);
        if (MusicIcon) MusicIcon!.Sprite = on ? Music_enabled : Music_disabled;
        ShowState(MusicState, on);
        if (on) MManager.instance?.TurnOn();
        else MManager.instance?.TurnOff();
    }

    public void ToggleVibration()
    {
        var on = !On(VibrationKey);
        PlayerPrefs.SetInt(VibrationKey, on ? 1 : 0);
        if (on) Vibration.Vibrate();
        if (VibrationIcon) VibrationIcon!.Sprite = on ? Vibration_enabled : Vibration_disabled;
        ShowState(VibrationState, on);
    }

    public void ToggleSettingsMenu() => settingMenu?.SetActive(!settingMenu.ActiveSelf);

    public void OpenLeaveGamePanel() => LeaveGamePanel?.SetActive(true);

    public void OnNoButtonClicked() => LeaveGamePanel?.SetActive(false);

    /// <summary>The leave panel's "Yes": the server ends the match for this player.</summary>
    public void OnYesButtonClicked()
    {
        LeaveGamePanel?.SetActive(false);
        socketCommunctionFruit?.ExitGame();
    }

    // ---- the end of play

    /// <summary>Play ends (the clock ran out, or the result came): effects off, the board cleared, results being prepared.</summary>
    public void SetGameOver()
    {
        foreach (var o in ObjectsToDisableOnGameOver) o?.SetActive(false);
        if (SoundPlaying) PlayOnManager(gameOverAudio);
        if (MManager.instance is { } music)
        {
            music.TurnOff();
            music.soundPlaying = false;
        }
        blade?.SetActive(false);
        StopFruitSpawning();
        settingMenu?.SetActive(false);
        LeaveGamePanel?.SetActive(false);
        PreparingResultsPanel?.SetActive(true);
        PutComboAway();
    }

    /// <summary>The pop-up leaves the screen and is kept for the next combo.</summary>
    private void PutComboAway()
    {
        if (combo is not null && EngineObject.IsAlive(combo))
        {
            combo.GameObject.SetActive(false);
            spareCombo = combo;
        }
        combo = null;
    }
}
