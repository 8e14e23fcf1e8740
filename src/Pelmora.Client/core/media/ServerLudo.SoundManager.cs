using System.Collections;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace ServerLudo;

/// <summary>
/// The board games' sound service, kept across scenes (the first copy wins). It can delay a sound and report
/// its end, and stays silent while a Ludo match is on the board but not running.
/// </summary>
public class SoundManager : ClipSoundService<SoundManager, ClipsName, StoredClips>
{
    protected override void Start() => AddClipsToDictionary();

    /// <summary>
    /// Plays a clip after <paramref name="delayMilliseconds"/> (0: at once) when sound is on, no Ludo match is
    /// on the board or it is running, and the clip is known. <paramref name="onComplete"/> runs when the clip
    /// has played; it never runs for a sound that was not played.
    /// </summary>
    public void PlaySound(ClipsName name, int delayMilliseconds = 0, Action? onComplete = null)
    {
        if (delayMilliseconds <= 0) TryPlay(name, onComplete);
        else StartCoroutine(PlayLater(name, delayMilliseconds, onComplete));
    }

    private IEnumerator PlayLater(ClipsName name, int delayMilliseconds, Action? onComplete)
    {
        yield return new WaitForSecondsRealtime(delayMilliseconds / 1000f);
        TryPlay(name, onComplete);
    }

    private void TryPlay(ClipsName name, Action? onComplete)
    {
        if (!SoundSettings.IsSoundOn || !LudoMatchAllowsSound()) return;
        var clip = ClipFor(name);
        if (clip is null) return;
        StartCoroutine(PlayASound(clip, onComplete));
    }

    /// <summary>True when no Ludo match bridge is in the loaded scenes, or the one there has a running match.</summary>
    private static bool LudoMatchAllowsSound()
    {
        foreach (var component in Engine.Current.AllComponents)
            if (component is ILudoMatchState bridge && component.IsActiveAndEnabled)
                return bridge.CurrentMatchState == GameState.RUNNING;
        return true;
    }

    public void PlayClickSound() => PlaySound(ClipsName.sfx_click);
    public void PlayClock() => PlaySound(ClipsName.sfx_clock);
}

/// <summary>Implemented by the Ludo board's match bridge, so that the board sounds follow the match state.</summary>
public interface ILudoMatchState
{
    GameState? CurrentMatchState { get; }
}
