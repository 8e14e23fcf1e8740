using System.Collections;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Rummy.Matchmaking;

namespace Rummy;

/// <summary>The five sounds of the table.</summary>
public enum ClipsName
{
    ButtonClick = 0,
    CardDrop = 1,
    DeckDistribution = 2,
    Timer = 3,
    MyTurn = 4,
}

/// <summary>A named clip of the table.</summary>
public sealed class StoredClips
{
    public ClipsName clipName;
    public AudioClip? audioClip;
}

/// <summary>One pooled audio source and the flags of the routine that waits for its clip.</summary>
public sealed class PlayingClip(AudioSource audioSource)
{
    public bool KeepPlaying;
    public bool Stop;
    public readonly AudioSource audioSource = audioSource;

    public void Reset()
    {
        KeepPlaying = false;
        Stop = false;
    }
}

/// <summary>
/// The table's sound player: plays the named clips on a pool of audio sources that only grows, keeps a
/// looping clip until it is stopped, and stays silent with sound switched off, after the game ended or
/// once the table is finished.
/// </summary>
public class SoundManager : Component
{
    public const float Volume = 0.5f;

    public List<PlayingClip> CurrentPlayingList = [];
    public List<PlayingClip> StoppedAudioList = [];
    public List<StoredClips> AllClips = [];

    /// <summary>No more sounds in this game.</summary>
    public bool GameEnded;

    private static void Note(string op, params object?[] args) => TableCalls.Note(nameof(SoundManager), op, args);

    protected override void Start()
    {
        // A switched-off sound is the player's choice across games: only a missing setting is turned on.
        if (!PlayerPrefs.HasKey(RummyGameManager.KeySound))
        {
            PlayerPrefs.SetInt(RummyGameManager.KeySound, 1);
            PlayerPrefs.Save();
        }
        GameEnded = false;
    }

    /// <summary>Plays every clip of that name: for <paramref name="time"/> seconds when above 0, else once or looping.</summary>
    public void PlaySound(ClipsName clipName, int time = 0, bool KeepPlaying = false)
    {
        Note(nameof(PlaySound), clipName.ToString(), time, KeepPlaying);
        if (SocketCommunication.Instance is { } client && client._currentState == GameState.FINISHED) return;
        if (!RummyGameManager.PlaySound || GameEnded || !GameObject.ActiveInHierarchy) return;
        foreach (var stored in AllClips.Where(c => c.clipName == clipName && c.audioClip is not null).ToList())
        {
            if (time <= 0) PlayASound(stored.audioClip!, KeepPlaying);
            else PlayASound(stored.audioClip!, (float)time);
        }
    }

    private PlayingClip TakeSource()
    {
        if (StoppedAudioList.Count > 0)
        {
            var free = StoppedAudioList[0];
            StoppedAudioList.RemoveAt(0);
            free.Reset();
            return free;
        }
        return new PlayingClip(GameObject.AddComponent<AudioSource>());
    }

    private PlayingClip Start(AudioClip clip, bool loop)
    {
        var entry = TakeSource();
        entry.audioSource.Loop = loop;
        entry.audioSource.Clip = clip;
        entry.audioSource.Volume = Volume;
        entry.audioSource.Play();
        CurrentPlayingList.Add(entry);
        return entry;
    }

    private void Release(PlayingClip entry)
    {
        if (!CurrentPlayingList.Remove(entry)) return;
        StoppedAudioList.Add(entry);
    }

    public void PlayASound(AudioClip audioClip, bool keepPlaying)
    {
        var entry = Start(audioClip, keepPlaying);
        entry.KeepPlaying = keepPlaying;
        StartCoroutine(Free(entry, keepPlaying ? null : ClipMs(audioClip) / 1000f, stopSource: false));
    }

    public void PlayASound(AudioClip audioClip, float Time)
    {
        var entry = Start(audioClip, audioClip.Length < Time);
        StartCoroutine(Free(entry, Time > 0 ? Time : ClipMs(audioClip) / 1000f, stopSource: true));
    }

    // A looping clip (no length) is watched each frame until its stop flag; any other waits its time.
    private IEnumerator Free(PlayingClip entry, float? seconds, bool stopSource)
    {
        if (seconds is { } wait) yield return new WaitForSecondsRealtime(wait);
        else while (!entry.Stop) yield return null;
        if (stopSource) entry.audioSource.Stop();
        Release(entry);
    }

    private static int ClipMs(AudioClip clip) => (int)(clip.Length * 1000);

    public bool IsSoundPlaying(ClipsName clipName)
    {
        var clip = AllClips.FirstOrDefault(c => c.clipName == clipName)?.audioClip;
        return clip is not null && CurrentPlayingList.Any(p => p.audioSource.Clip == clip);
    }

    public void StopPlayingSound(ClipsName clipName)
    {
        Note(nameof(StopPlayingSound), clipName.ToString());
        var clip = AllClips.LastOrDefault(c => c.clipName == clipName)?.audioClip;
        if (clip is null) return;
        foreach (var entry in CurrentPlayingList.Where(p => p.audioSource.Clip == clip)) Silence(entry);
    }

    public void StopPlayingSound()
    {
        Note(nameof(StopPlayingSound));
        foreach (var entry in CurrentPlayingList) Silence(entry);
    }

    // The entry stays in the playing list until its routine sees the flag (or its wait ends) and frees it.
    private static void Silence(PlayingClip entry)
    {
        entry.audioSource.Volume = 0;
        entry.audioSource.Stop();
        entry.Stop = true;
    }

    public void PlayClickSound() => PlaySound(ClipsName.ButtonClick);

    public void StopTurnTimerLoop()
    {
        Note(nameof(StopTurnTimerLoop));
        StopPlayingSound(ClipsName.Timer);
    }

    public void StopAll()
    {
        Note(nameof(StopAll));
        StopPlayingSound();
    }

    public void PlayCardDrop()
    {
        Note(nameof(PlayCardDrop));
        PlaySound(ClipsName.CardDrop);
    }

    public void PlayMyTurn()
    {
        Note(nameof(PlayMyTurn));
        PlaySound(ClipsName.MyTurn);
    }

    /// <summary>The game's sounds end: marked ended, every playing sound stopped.</summary>
    public void EndGameSounds()
    {
        GameEnded = true;
        Note(nameof(EndGameSounds));
        StopPlayingSound();
    }

    /// <summary>Takes the skin's clips where it carried them (each entry keeps its generated tone otherwise).</summary>
    public void TakeClips(IEnumerable<AudioData> audios)
    {
        foreach (var audio in audios)
            if (Enum.TryParse<ClipsName>(audio.m_AudioName, out var name) && audio.m_Clip is { } clip)
                foreach (var stored in AllClips.Where(c => c.clipName == name)) stored.audioClip = clip;
    }
}
