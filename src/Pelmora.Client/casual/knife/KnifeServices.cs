/*
 * Runs the supporting services of the knife scene: sound, the settings panel, object pools, timed
 * hiding, shaking and the wrong-hit overlay. AudioController and PoolsManager register themselves
 * as shared instances in Awake, and other code reaches them through a nullable instance, so a call
 * made while none is registered is skipped. SettingsPanel passes its switches on to the audio
 * instance and the board manager. Pooled objects are hidden and shown again on each use, which
 * lets enable-driven components such as AutoDisableOrDestroy start afresh. The timed work runs
 * either in coroutines or in Update, both driven by the scene's frames.
 */
using System.Numerics;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The numeric values index AudioController.SFXAudioClips, so reordering them moves clips between
/// slots. A new value also needs a longer array and a wider range test in PlaySound, which accepts
/// 0 to 6.
/// </summary>
public enum AudioClipType { buttonClickClip, appleHitClip, knifeHitClip, timerOverClip, timerWrongHitClip, wrongHitClip, boardBreakClip }

public enum SoundPlayType { SFX, Music }

/// <summary>
/// DEACTIVATE is value 0, so an AutoDisableOrDestroy whose mode is not set hides its object.
/// </summary>
public enum DeactivateOrDestroy { DEACTIVATE, DESTROY }

/// <summary>
/// The knife scene's sounds: effect clips from the game bundle played in turn on a few sources, and the
/// background music with fades. Effects follow the sound switch, music the music switch. Main thread only.
/// </summary>
public class AudioController : Component
{
    public const float MAX_MUSIC_VOLUME = 0.3f;
    public const float WrongHitCutSeconds = 1.75f;

    /// <summary>
    /// Pairs each slot with its clip name in the bundle. buttonClickClip has no entry, so Start
    /// leaves that slot as it finds it.
    /// </summary>
    public static readonly (AudioClipType type, string name)[] BundleClips =
    [
        (AudioClipType.appleHitClip, "apple_hit"),
        (AudioClipType.knifeHitClip, "knife_hit"),
        (AudioClipType.timerOverClip, "timeover"),
        (AudioClipType.timerWrongHitClip, "timer_wrong_hit"),
        (AudioClipType.wrongHitClip, "wrong-hit"),
        (AudioClipType.boardBreakClip, "board_break"),
    ];

    public static AudioController? instance { get => SingleInstance<AudioController>.Stored; set => SingleInstance<AudioController>.Set(value); }

    public float fadeSpeed = 1f;
    public AssetSetter? AssetGetter;
    public AudioSource? musicAudioSource;
    public AudioSource[] sfxAudioSources = [];
    public AudioClip? menuAudioClip;
    public AudioClip[] gamePlayAudioClip = [];

    /// <summary>The effect clips by <see cref="AudioClipType"/>.</summary>
    public AudioClip?[] SFXAudioClips = new AudioClip?[7];

    public bool isMusicOn = true;
    public bool isSFXOn = true;
    /// <summary>
    /// Index of the gameplay track to play next. It survives a stopped playlist, so a restart
    /// begins with the track that was cut short.
    /// </summary>
    public int currentMusicClipIndex;
    public int sfxAudioCounter;
    public AudioClip? tempClip;
    /// <summary>
    /// Handles of the running fade and playlist, kept so that a new one can stop its predecessor
    /// first.
    /// </summary>
    private Coroutine? fade, playlist;

    /// <summary>
    /// Turning music off pauses the source at once. Turning it on only sets the flag, which
    /// Playlist and FadeTo read when they run.
    /// </summary>
    public bool IsMusicOn { get => isMusicOn; set { isMusicOn = value; if (!value) musicAudioSource?.Pause(); } }

    public bool IsSFXOn { get => isSFXOn; set => isSFXOn = value; }

    protected override void Awake() => instance = this;

    /// <summary>
    /// Copies the bundle's clips into their slots. A name the bundle does not yield leaves its slot
    /// unchanged, and a slot that is still null plays nothing.
    /// </summary>
    protected override void Start()
    {
        foreach (var (type, name) in BundleClips)
            if (AssetGetter?.GetAudioClip(name) is { } clip) SFXAudioClips[(int)type] = clip;
    }

    protected override void OnDestroy()
    {
        SingleInstance<AudioController>.Release(this);
    }

    /// <summary>
    /// Picks the clip by type and plays it on the next source. The wrong-hit timer sound is first
    /// silenced wherever it still plays, so two copies never overlap, and a cut is scheduled 1.75
    /// seconds ahead.
    /// </summary>
    public void PlaySound(AudioClipType type)
    {
        if (type == AudioClipType.timerWrongHitClip)
        {
            StopWrongHitTimer();
            // Each cut stops whichever source then holds the clip.
            StartCoroutine(CutLater());
        }
        if ((int)type is >= 0 and < 7) tempClip = SFXAudioClips[(int)type];
        Play(NextSource(), tempClip, SoundPlayType.SFX);
    }

    private IEnumerator<object?> CutLater()
    {
        yield return new WaitForSeconds(WrongHitCutSeconds);
        StopWrongHitTimer();
    }

    private void StopWrongHitTimer()
    {
        var clip = SFXAudioClips[(int)AudioClipType.timerWrongHitClip];
        // Without this return a null clip would match every source that has no clip, and those
        // would be stopped.
        if (clip is null) return;
        foreach (var s in sfxAudioSources) if (s && ReferenceEquals(s.Clip, clip)) s.Stop();
    }

    public void PlayButtonClick() => Play(NextSource(), SFXAudioClips[(int)AudioClipType.buttonClickClip], SoundPlayType.SFX);

    /// <summary>The next effect source in turn (the first sound on source 1), whether it still plays or not.</summary>
    public AudioSource? NextSource()
    {
        if (sfxAudioSources.Length == 0) return null;
        sfxAudioCounter++;
        if (sfxAudioCounter >= sfxAudioSources.Length) sfxAudioCounter = 0;
        return sfxAudioSources[sfxAudioCounter];
    }

    /// <summary>
    /// Puts the clip on the source and starts it if the switch for its type is on. With the switch
    /// off the clip is still assigned, only not started. Music already on the source is left alone
    /// rather than restarted.
    /// </summary>
    private void Play(AudioSource? source, AudioClip? clip, SoundPlayType type)
    {
        if (source is null || clip is null) return;
        if (type == SoundPlayType.Music && ReferenceEquals(source.Clip, clip)) return;
        source.Clip = clip;
        if (type == SoundPlayType.Music ? isMusicOn : isSFXOn) source.Play();
    }

    public void PlayMenuMusic()
    {
        // The old fade must stop first, or two coroutines would pull the same volume in different
        // directions.
        StopCoroutine(fade);
        fade = StartCoroutine(FadeTo(menuAudioClip));
    }

    public void PlayGamePlayBackground()
    {
        StopCoroutine(playlist);
        playlist = StartCoroutine(Playlist());
    }

    /// <summary>
    /// Plays each gameplay track once, starting at currentMusicClipIndex and wrapping. With three
    /// tracks and index 1 the order is 1, 2, 0, and the index ends at 1 again. The music switch is
    /// checked here only at the start; later each FadeTo checks it for itself.
    /// </summary>
    private IEnumerator<object?> Playlist()
    {
        yield return new WaitForEndOfFrame();
        if (!isMusicOn) yield break;
        for (var i = 0; i < gamePlayAudioClip.Length; i++)
        {
            var clip = gamePlayAudioClip[currentMusicClipIndex];
            StopCoroutine(fade);
            fade = StartCoroutine(FadeTo(clip));
            // The wait covers the whole clip length counted from the start of the fade, so the
            // fade time is part of it. A null clip waits 0 seconds.
            yield return new WaitForSeconds(clip?.Length ?? 0);
            // Advanced only after the wait, so stopping the playlist in mid-track keeps the index
            // on that track.
            currentMusicClipIndex = (currentMusicClipIndex + 1) % gamePlayAudioClip.Length;
        }
    }

    /// <summary>
    /// Lowers the volume to about 0.05, swaps the clip while it is nearly silent, then raises it to
    /// MAX_MUSIC_VOLUME. At fadeSpeed 1 each way from or to 0.3 takes about a quarter of a second.
    /// fadeSpeed must be above zero, or the loops never finish.
    /// </summary>
    private IEnumerator<object?> FadeTo(AudioClip? clip)
    {
        yield return new WaitForEndOfFrame();
        if (!isMusicOn || musicAudioSource is not { } music) yield break;
        while (music.Volume > 0.05f)
        {
            music.Volume -= Time.deltaTime * fadeSpeed;
            yield return null;
        }
        music.Clip = clip;
        // The switch is read again because it may have been turned off during the fade down.
        if (isMusicOn && !music.IsPlaying) music.Play();
        while (music.Volume < MAX_MUSIC_VOLUME)
        {
            music.Volume = Math.Min(MAX_MUSIC_VOLUME, music.Volume + Time.deltaTime * fadeSpeed);
            yield return null;
        }
    }

    /// <summary>
    /// Acts on the source alone and leaves isMusicOn as it was; the IsMusicOn property is what
    /// changes the switch.
    /// </summary>
    public void ToggleMusic(bool on)
    {
        if (musicAudioSource is null) return;
        if (on)
        {
            if (!musicAudioSource.IsPlaying) musicAudioSource.Play();
            Utility.myLog("Music should play.");
        }
        else
        {
            musicAudioSource.Pause();
            Utility.myLog("Music should pause.");
        }
    }

    public void ToggleSFX(bool on) { }

    public void VibrateOnCollision() { }

    public void SetSFXAudioSourcesVolumes(float v)
    {
        foreach (var s in sfxAudioSources) if (s) s.Volume = v;
    }

    public void SetMusicAudioSourcVolume(float v)
    {
        if (musicAudioSource is not null) musicAudioSource.Volume = v;
    }
}

/// <summary>The in-game settings: sound, music and vibration switches, white on, black off; nothing stored.</summary>
public class SettingsPanel : Component
{
    public Button? soundButton, vibrationButton, musicButton;
    public GameObject? panel;
    public bool isSoundEnabled = true, isVibrationEnabled = true, isMusicEnabled = true;

    /// <summary>The board variant's manager; none in the circle variant.</summary>
    public BoardManager? boardManager;

    /// <summary>The words beside the switches, so the state reads without the colours.</summary>
    public Text? soundState, vibrationState, musicState;

    /// <summary>
    /// The board manager is looked up only when none was assigned. Show then paints the starting
    /// states, so the buttons match the fields before the first press.
    /// </summary>
    protected override void Start()
    {
        soundButton?.OnClick.AddListener(ToggleSound);
        musicButton?.OnClick.AddListener(ToggleMusic);
        vibrationButton?.OnClick.AddListener(ToggleVibration);
        boardManager ??= EngineObject.FindObjectOfType<BoardManager>();
        Show();
    }

    public void Button_ToggleSettingsPanel()
    {
        // With no panel assigned the component's own object is shown and hidden instead.
        var target = panel ?? GameObject;
        target.SetActive(!target.ActiveSelf);
    }

    /// <summary>
    /// Flips the panel's own state first and then hands it on, so the switch still changes and
    /// repaints when no audio controller is registered. ToggleMusic and ToggleVibration follow the
    /// same pattern.
    /// </summary>
    public void ToggleSound()
    {
        isSoundEnabled = !isSoundEnabled;
        if (AudioController.instance is { } audio) audio.IsSFXOn = isSoundEnabled;
        Show();
    }

    public void ToggleMusic()
    {
        isMusicEnabled = !isMusicEnabled;
        if (AudioController.instance is { } audio) audio.IsMusicOn = isMusicEnabled;
        Show();
    }

    public void ToggleVibration()
    {
        isVibrationEnabled = !isVibrationEnabled;
        if (boardManager is not null) boardManager.BoardsCanVibrate = isVibrationEnabled;
        Show();
    }

    private void Show()
    {
        Paint(soundButton, soundState, isSoundEnabled);
        Paint(musicButton, musicState, isMusicEnabled);
        Paint(vibrationButton, vibrationState, isVibrationEnabled);
    }

    /// <summary>The switch's icon: the image of its first child that has one.</summary>
    public static Image? Icon(Button? button)
    {
        if (button is null) return null;
        for (var i = 0; i < button.Transform.ChildCount; i++)
            if (button.Transform.GetChild(i).GetComponent<Image>() is { } image) return image;
        return null;
    }

    private static void Paint(Button? button, Text? state, bool on)
    {
        if (Icon(button) is { } icon) icon.Color = on ? Color.White : Color.Black;
        if (state is not null) state.Value = on ? "On" : "Off";
    }
}

/// <summary>A ring of pre-made objects: each call hands out the next, still active or not.</summary>
public class ObjectPooler : Component
{
    public GameObject? prefabToPool;
    public int poolAmount = 1;
    public bool isGUIItem;
    public Transform? guiCanvas;
    public GameObject[] objectsArray = [];
    /// <summary>
    /// Index of the object to hand out next; it stays within 0 and the array length minus 1.
    /// </summary>
    public int counter;

    /// <summary>
    /// Builds the whole ring up front, every object hidden. A poolAmount of 0 or less still makes
    /// one object; without a prefab the array stays empty and the pool hands out null.
    /// </summary>
    protected override void Awake()
    {
        if (prefabToPool is null) return;
        var parent = isGUIItem && guiCanvas is not null ? guiCanvas : Transform;
        objectsArray = new GameObject[Math.Max(1, poolAmount)];
        for (var i = 0; i < objectsArray.Length; i++)
        {
            var made = EngineObject.Instantiate(prefabToPool, parent);
            made.SetActive(false);
            objectsArray[i] = made;
        }
    }

    /// <summary>
    /// With three objects the fourth call returns the first again, even if it is still on show. The
    /// ring keeps its references, so pooled objects should be hidden after use and not destroyed.
    /// </summary>
    public GameObject? GetPooledObject()
    {
        if (objectsArray.Length == 0) return null;
        var next = objectsArray[counter];
        counter = (counter + 1) % objectsArray.Length;
        return next;
    }

    public GameObject? ActivateAtPosition(Vector3 p)
    {
        Utility.myLog("ActivateAtPosition");
        if (GetPooledObject() is not { } next) return null;
        // Moved before it is shown, so whatever runs on enabling already sees the new position.
        next.Transform.Position = p;
        Restart(next);
        return next;
    }

    public GameObject? ActivateAtPrefabPosition()
    {
        if (GetPooledObject() is not { } next) return null;
        Restart(next);
        return next;
    }

    // Shown again from the start when still showing.
    private static void Restart(GameObject go)
    {
        // Switching off first makes the enabling happen even for an object still on show, which
        // restarts its AutoDisableOrDestroy wait.
        go.SetActive(false);
        go.SetActive(true);
    }
}

/// <summary>The knife scene's pools of effects and score pop-ups.</summary>
public class PoolsManager : Component
{
    public static PoolsManager? instance { get => SingleInstance<PoolsManager>.Stored; set => SingleInstance<PoolsManager>.Set(value); }

    public ObjectPooler? ApplesBreakEffcts, KnifeHitEffects, KnifeWrongHitFallEffects, Score_plus_1, Score_plus_2, Score_plus_5, Score_minus_2;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        SingleInstance<PoolsManager>.Release(this);
    }
}

/// <summary>Hides (or destroys) its object a while after it is shown.</summary>
public class AutoDisableOrDestroy : Component
{
    /// <summary>
    /// When true, showing the object starts no wait; DiactivateDestroyCallManually has to be called
    /// instead.
    /// </summary>
    public bool callManually;
    public DeactivateOrDestroy deactivateOrDestroy;
    public float afterTime = 1f;
    public event Action? onDeactivateCallback, onDestroyCallback;
    private Coroutine? pending;

    protected override void OnEnable()
    {
        if (!callManually) DiactivateDestroyCallManually();
    }

    /// <summary>
    /// A repeated call replaces the running wait. With afterTime 1, a second call after 0.6 seconds
    /// moves the end to 1.6 seconds.
    /// </summary>
    public void DiactivateDestroyCallManually()
    {
        StopCoroutine(pending);
        pending = StartCoroutine(EndAfter());
    }

    private IEnumerator<object?> EndAfter()
    {
        yield return new WaitForSeconds(afterTime);
        if (deactivateOrDestroy == DeactivateOrDestroy.DESTROY)
        {
            // The callback runs before the object is destroyed, and in the other branch before it
            // is hidden, so subscribers still find it in place.
            onDestroyCallback?.Invoke();
            EngineObject.Destroy(GameObject);
        }
        else
        {
            onDeactivateCallback?.Invoke();
            GameObject.SetActive(false);
        }
    }
}

/// <summary>
/// A decaying shake of the object's position and rotation. The shake is an offset on top of whatever else moves
/// or turns the object (a rotator, a hit's lift): each frame the last offset is taken back before the next is
/// put on, and the last one is taken back when the shake has decayed, so the object ends where the others left it.
/// </summary>
public class ObjectShake : Component
{
    public float shake_intensity = 0.3f;
    /// <summary>
    /// Taken off once per Update and not scaled by time: 0.3 falling by 0.002 lasts about 150
    /// frames, so a higher frame rate gives a shorter shake. It must be above zero for a shake to
    /// end.
    /// </summary>
    public float shake_decay = 0.002f;
    public Vector3 originPosition;
    public Quaternion originRotation;
    public float temp_shake_intensity;
    public Random random = new();
    private Quaternion rotationOffset = Quaternion.Identity;

    /// <summary>The position offset on the object now (local).</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>
    /// Starts a shake, or brings a running one back to full strength. The offset in force is left
    /// for the next Update to take back, so restarting does not displace the object.
    /// </summary>
    public void Shake()
    {
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
        temp_shake_intensity = shake_intensity;
    }

    protected override void Update()
    {
        var i = temp_shake_intensity;
        if (i <= 0)
        {
            // Runs once after the decay: Apply clears both offsets, and later frames find nothing
            // to undo.
            if (PositionOffset != Vector3.Zero || rotationOffset != Quaternion.Identity) Apply(Vector3.Zero, Quaternion.Identity);
            return;
        }
        // Noise on the four components of a turn of nothing, normalised so the rotation stays a rotation.
        var turn = Quaternion.Normalize(new Quaternion(Jitter(i), Jitter(i), Jitter(i), 1 + Jitter(i)));
        Apply(InsideUnitSphere() * i, turn);
        temp_shake_intensity -= shake_decay;
    }

    /// <summary>
    /// Swaps the old offset for the new one in a single step: going from an x offset of 0.1 to -0.2
    /// moves the object by -0.3. The rotation offset is the rightmost factor, so its inverse
    /// cancels it even if something else has multiplied a turn on the left meanwhile. Normalising
    /// keeps rounding errors from building up over many frames.
    /// </summary>
    private void Apply(Vector3 position, Quaternion rotation)
    {
        Transform.LocalPosition += position - PositionOffset;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.Inverse(rotationOffset) * rotation);
        PositionOffset = position;
        rotationOffset = rotation;
    }

    /// <summary>
    /// Gives a value within a fifth of the intensity either way: at 0.3 that is -0.06 to 0.06, so
    /// the fourth component in Update stays near 1.
    /// </summary>
    private float Jitter(float i) => ((float)random.NextDouble() * 2 - 1) * i * 0.2f;

    private Vector3 InsideUnitSphere()
    {
        // Draws points in the cube from -1 to 1 and rejects those outside the sphere, which
        // spreads the results evenly through its volume. Roughly half the draws are kept, so the
        // loop usually ends within a few turns.
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }
}

/// <summary>The wrong-hit overlay: a radial fill over <see cref="timeDuration"/>, then it hides itself.</summary>
public class FreezeTimer : Component
{
    public Image? fillImage;
    public float timeDuration = 1f;
    public float fillAmount;
    public bool isFilling;
    /// <summary>
    /// Set on the first enabling, even when no camera or image is found, so the placement is tried
    /// only once.
    /// </summary>
    public bool setPos;

    protected override void OnEnable()
    {
        if (!setPos)
        {
            setPos = true;
            if (Camera.main is { } cam && fillImage is not null)
            {
                // Centres the fill image, and the children at index 1 and 2 where they exist, on
                // the screen point of the world origin.
                var p = cam.WorldToScreenPoint(Vector3.Zero);
                fillImage.Transform.Position = p;
                for (var c = 1; c <= 2 && c < Transform.ChildCount; c++) Transform.GetChild(c).Position = p;
            }
        }
        isFilling = true;
    }

    /// <summary>
    /// Empties the fill however the overlay was hidden, so the next showing starts from zero.
    /// </summary>
    protected override void OnDisable()
    {
        fillAmount = 0;
        isFilling = false;
        if (fillImage is not null) fillImage.FillAmount = 0;
    }

    protected override void Update()
    {
        if (!isFilling) return;
        // Each frame adds its share of timeDuration: with a duration of 2 and frames of 0.5
        // seconds the fill grows by 0.25 and is full after four. The sum can pass 1, so the image
        // gets it capped.
        if (fillAmount < 1) fillAmount += Time.deltaTime / timeDuration;
        if (fillImage is not null) fillImage.FillAmount = Math.Min(1, fillAmount);
        if (fillAmount < 1) return;
        isFilling = false;
        // Hiding the object triggers OnDisable, which resets the fill.
        GameObject.SetActive(false);
    }
}

/// <summary>Marks the board's hit-effect child.</summary>
public class HitEffectSprite : Component;
