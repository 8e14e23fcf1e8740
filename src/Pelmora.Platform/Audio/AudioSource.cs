using System.Numerics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Audio;

/// <summary>The audio of one engine: its backend and the sources that play through it.</summary>
public sealed class AudioSystem
{
    private readonly Engine engine;
    private readonly List<AudioSource> playing = [];

    public AudioSystem(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.AfterUpdate, Update);
    }

    public static AudioSystem Of(Engine engine) => engine.GetService(e => new AudioSystem(e));

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Master volume 0-1.</summary>
    public float Volume { get; set; } = 1f;

    internal double Now => engine.Time.UnscaledTimeSinceStart;

    internal IAudioVoice Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Backend.Update(Now);
        if (!playing.Contains(source)) playing.Add(source);
        return Backend.Play(clip, volume * Volume, loop);
    }

    private void Update()
    {
        Backend.Update(Now);
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed) { playing.RemoveAt(i); continue; }
            if (s.CheckFinished()) playing.RemoveAt(i);
        }
    }
}

/// <summary>Plays a clip: volume, loop, mute, play, stop, pause, is-playing; one-shots on the side.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private readonly List<(IAudioVoice voice, float scale)> oneShots = [];
    private float volume = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    public bool IsPlaying => voice is not null && voice.IsPlaying;
    public bool IsPaused { get; private set; }
    public float Time => voice?.Time ?? 0f;

    /// <summary>Raised when the clip played to its end (not when stopped).</summary>
    public event Action<AudioSource>? Finished;

    private AudioSystem System => AudioSystem.Of(GameObject.Engine);

    private float EffectiveVolume(float v) => mute ? 0 : v;

    // Voices already playing follow a change of volume or mute, each at its own scale and the master volume.
    private void ApplyVolume()
    {
        var master = System.Volume;
        voice?.SetVolume(EffectiveVolume(volume) * master);
        foreach (var (v, scale) in oneShots) v.SetVolume(EffectiveVolume(volume * scale) * master);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public void Play()
    {
        voice?.Stop();
        voice = null;
        IsPaused = false;
        if (Clip is null || !IsActiveAndEnabled) return;
        voice = System.Play(this, Clip, EffectiveVolume(volume), Loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        IsPaused = false;
    }

    public void Pause()
    {
        if (voice is null || IsPaused) return;
        voice.Pause();
        IsPaused = true;
    }

    public void UnPause()
    {
        if (voice is null || !IsPaused) return;
        voice.Resume();
        IsPaused = false;
    }

    /// <summary>Plays a clip alongside whatever this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        oneShots.Add((System.Play(this, clip, EffectiveVolume(volume * scale), false), scale));
    }

    /// <summary>Plays a clip once on a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>(s => { s.Clip = clip; s.Volume = volume; });
        source.Play();
        source.Finished += s => Destroy(s.GameObject);
    }

    internal bool CheckFinished()
    {
        oneShots.RemoveAll(static v => !v.voice.IsPlaying);
        if (voice is not null && !IsPaused && !voice.IsPlaying && !Loop)
        {
            voice = null;
            Finished?.Invoke(this);
        }
        return voice is null && oneShots.Count == 0;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        foreach (var (v, _) in oneShots) v.Stop();
        oneShots.Clear();
    }
}

/// <summary>A set of sources on one object: an idle one is reused, a new one is added when all are busy.</summary>
public sealed class AudioSourcePool : Component
{
    private readonly List<AudioSource> sources = [];

    public float DefaultVolume { get; set; } = 0.5f;
    public IReadOnlyList<AudioSource> Sources => sources;

    public AudioSource GetIdle()
    {
        foreach (var s in sources)
            if (!s.IsDestroyed && !s.IsPlaying && !s.IsPaused) return s;
        var added = GameObject.AddComponent<AudioSource>(a => a.Volume = DefaultVolume);
        sources.Add(added);
        return added;
    }

    /// <summary>Plays a clip on an idle source and returns the source.</summary>
    public AudioSource Play(AudioClip clip, bool loop = false, float? volume = null)
    {
        var s = GetIdle();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume ?? DefaultVolume;
        s.Play();
        return s;
    }

    /// <summary>Stops every source playing the clip.</summary>
    public void Stop(AudioClip clip)
    {
        foreach (var s in sources)
            if (ReferenceEquals(s.Clip, clip)) s.Stop();
    }
}
