using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Audio;

/// <summary>One playing sound.</summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Voices are implemented in C# only; Stop and Resume are the names the client's sound code calls.")]
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Time { get; }
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
}

/// <summary>Plays clips: the sound device in the window, silence where there is none.</summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Backends are implemented in C# only; loop is the clip's own setting.")]
public interface IAudioBackend
{
    bool HasDevice { get; }
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Once a frame (loops restart, finished voices are noticed).</summary>
    void Update(double unscaledNow);
}

/// <summary>Keeps every call working without a device: a voice "plays" for the clip's length on the engine's clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private double now;

    public bool HasDevice => false;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new Voice(this, clip.Length, loop);

    public void Update(double unscaledNow) => now = unscaledNow;

    private sealed class Voice(SilentAudioBackend owner, float length, bool loop) : IAudioVoice
    {
        private readonly double started = owner.now;
        private double pausedAt = -1;
        private double pausedTotal;
        private bool stopped;

        private double Elapsed => (pausedAt >= 0 ? pausedAt : owner.now) - started - pausedTotal;

        public bool IsPlaying => !stopped && pausedAt < 0 && (loop || Elapsed < length);
        public float Time => (float)(loop && length > 0 ? Elapsed % length : Math.Min(Elapsed, length));
        public void Stop() => stopped = true;
        public void Pause() { if (pausedAt < 0) pausedAt = owner.now; }
        public void Resume() { if (pausedAt >= 0) { pausedTotal += owner.now - pausedAt; pausedAt = -1; } }
        public void SetVolume(float volume) { }
    }
}
