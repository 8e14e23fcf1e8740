using Pelmora.Platform.Audio;
using Pelmora.Platform.Device;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;

/// <summary>
/// The casual games' sound service, kept across scenes (the first copy wins). Its clips come from the
/// game's asset bundle; until one arrives the table is empty and every play request is a quiet no-op.
/// </summary>
public class SoundManager : ClipSoundService<SoundManager, ClipsName, StoredClips>
{
    public void PlaySound(ClipsName name)
    {
        if (!SoundSettings.IsSoundOn) return;
        var clip = ClipFor(name);
        if (clip is null) return;
        Utility.myLog("Play this Audio  " + name);
        StartCoroutine(PlayASound(clip));
    }

    /// <summary>Plays a clip once at the main camera's position, outside the pool.</summary>
    public void PlaySingle(AudioClip? clip, float volume)
    {
        if (!SoundSettings.IsSoundOn || clip is null) return;
        var at = Camera.main is { } camera ? camera.Transform.Position : default;
        AudioSource.PlayClipAtPoint(clip, at, volume);
    }

    public void playVibrate()
    {
        if (SoundSettings.IsVibrationOn) Vibration.Vibrate();
    }

    public void PlayClickSound() => PlaySound(ClipsName.sfx_click);
    public void PlayClock() => PlaySound(ClipsName.sfx_clock);
}
