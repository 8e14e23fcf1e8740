using Pelmora.Platform.Audio;
using Pelmora.Platform.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Pelmora.Platform.Raylib;

/// <summary>
/// Plays clips on the sound device. Each clip is decoded once; every play gets its own alias so one clip
/// can sound several times at once. Loops restart when they end. Without a device it stays silent. A clip's
/// decoded sound is unloaded once the clip has been collected (a voice keeps its clip while it plays).
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Voice> voices = [];
    private readonly NativeCopies<AudioClip, Raylib_cs.Sound> decoded = new(RL.UnloadSound);
    private readonly SilentAudioBackend silent = new();

    private RaylibAudio(bool device) => HasDevice = device;

    /// <summary>Opens the sound device; falls back to silence when there is none.</summary>
    public static IAudioBackend Open()
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudio(true);
        }
        catch (Exception e)
        {
            EngineLog.Warning("No sound device: " + e.Message);
        }
        EngineLog.Info("No sound device; sounds are silent.");
        return new SilentAudioBackend();
    }

    public bool HasDevice { get; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.NativeHandle is not Raylib_cs.Sound baseSound)
        {
            var wave = RL.LoadWaveFromMemory("." + clip.Format, clip.Data);
            if (!RL.IsWaveValid(wave))
            {
                EngineLog.Warning($"Clip '{clip.Name}' could not be decoded; it plays silently.");
                return silent.Play(clip, volume, loop);
            }
            baseSound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            clip.NativeHandle = baseSound;
            decoded.Set(clip, baseSound);
        }
        var alias = RL.LoadSoundAlias(baseSound);
        var v = new Voice(clip, alias, loop);
        v.SetVolume(volume);
        RL.PlaySound(alias);
        voices.Add(v);
        return v;
    }

    public void Update(double unscaledNow)
    {
        silent.Update(unscaledNow);
        decoded.ReleaseCollected();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Stopped) { v.Release(); voices.RemoveAt(i); continue; }
            if (v.Paused) continue;
            v.Time += (float)Math.Max(0, unscaledNow - v.LastUpdate);
            v.LastUpdate = unscaledNow;
            if (!RL.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) { RL.PlaySound(v.Sound); v.Time = 0; }
                else { v.Stopped = true; }
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        decoded.ReleaseAll();
        if (HasDevice) RL.CloseAudioDevice();
    }

    /// <summary>One play: an alias of the clip's decoded sound, which the clip (held here) keeps loaded.</summary>
    private sealed class Voice(AudioClip clip, Raylib_cs.Sound sound, bool loop) : IAudioVoice
    {
        private readonly float length = clip.Length;
        public AudioClip Clip { get; } = clip;
        public Raylib_cs.Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public bool Stopped { get; set; }
        public bool Paused { get; private set; }
        public double LastUpdate { get; set; } = double.NaN;
        public float Time { get; set; }
        private bool released;

        public bool IsPlaying => !Stopped && !Paused;
        float IAudioVoice.Time => length > 0 ? Math.Min(Time, length) : Time;

        public void Stop() { if (!Stopped) { RL.StopSound(Sound); Stopped = true; } }
        public void Pause() { if (!Paused && !Stopped) { RL.PauseSound(Sound); Paused = true; } }
        public void Resume() { if (Paused) { RL.ResumeSound(Sound); Paused = false; } }
        public void SetVolume(float volume) => RL.SetSoundVolume(Sound, Math.Clamp(volume, 0f, 1f));

        public void Release()
        {
            if (released) return;
            released = true;
            RL.UnloadSoundAlias(Sound);
        }
    }
}
