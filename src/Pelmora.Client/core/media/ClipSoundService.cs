using System.Collections;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>One configured clip of a sound service: its name and the clip.</summary>
public abstract class StoredClip<TName> where TName : struct, Enum
{
    public TName m_ClipName;
    public AudioClip? m_AudioClip;
}

/// <summary>
/// What both sound services share: the single kept-across-scenes instance (the first copy wins), named clips
/// from configured entries and a pool of audio sources on the service's own object. A source plays one clip
/// and goes back to the idle list when the clip's length has passed; the pool grows to the largest number of
/// sounds played at once and never shrinks.
/// </summary>
public abstract class ClipSoundService<TSelf, TName, TEntry> : Component
    where TSelf : ClipSoundService<TSelf, TName, TEntry>
    where TName : struct, Enum
    where TEntry : StoredClip<TName>
{
    public const float PooledVolume = 0.5f;

    /// <summary>The clip tables that have the control sounds name them alike; a table without them (the quiz's) has none.</summary>
    protected static readonly TName? ClickClip = Enum.TryParse<TName>("sfx_click", out var click) ? click : null;
    protected static readonly TName? ClockClip = Enum.TryParse<TName>("sfx_clock", out var clock) ? clock : null;

    public static TSelf? instance => SingleInstance<TSelf>.Instance;

    public List<TEntry> AllClips = [];
    public Dictionary<TName, AudioClip?> AllDictionaryClips = [];
    public List<AudioSource> CurrentPlayingList = [];
    public List<AudioSource> StoppedAudioList = [];

    protected override void Awake() => SingleInstance<TSelf>.Claim((TSelf)this);

    /// <summary>
    /// Adds every configured entry to the name table, in order. A later entry of the same name replaces an
    /// earlier one, and the table can be rebuilt whenever a bundle brings new clips.
    /// </summary>
    public void AddClipsToDictionary()
    {
        foreach (var entry in AllClips)
            if (entry is not null) AllDictionaryClips[entry.m_ClipName] = entry.m_AudioClip;
    }

    protected AudioClip? ClipFor(TName name) => AllDictionaryClips.TryGetValue(name, out var clip) ? clip : null;

    public IEnumerator PlayASound(AudioClip clip) => PlayASound(clip, null);

    protected IEnumerator PlayASound(AudioClip clip, Action? completion)
    {
        AudioSource source;
        if (StoppedAudioList.Count > 0)
        {
            source = StoppedAudioList[0];
            StoppedAudioList.RemoveAt(0);
        }
        else
        {
            source = GameObject.AddComponent<AudioSource>();
        }
        source.Clip = clip;
        source.Volume = PooledVolume;
        source.Play();
        CurrentPlayingList.Add(source);

        // Audio plays in real time, so the source is free again after the clip's real length whatever the time scale.
        yield return new WaitForSecondsRealtime(clip.Length);

        completion?.Invoke();
        CurrentPlayingList.Remove(source);
        StoppedAudioList.Add(source);
    }

    /// <summary>Silences every playing source of the clip of the last entry with that name; the sources go idle when their clip's time is up.</summary>
    public void StopPlayingSound(TName name)
    {
        AudioClip? clip = null;
        var found = false;
        foreach (var entry in AllClips)
        {
            if (entry is null || !EqualityComparer<TName>.Default.Equals(entry.m_ClipName, name)) continue;
            clip = entry.m_AudioClip;
            found = true;
        }
        if (!found || clip is null) return;
        foreach (var source in CurrentPlayingList)
        {
            if (!ReferenceEquals(source.Clip, clip)) continue;
            source.Volume = 0;
            source.Stop();
        }
    }

    public void StopClock()
    {
        if (ClockClip is { } clock) StopPlayingSound(clock);
    }
}
