using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;

/// <summary>The names of the quiz sound table.</summary>
public enum SoundName
{
    RightSound = 0,
    WrongSound = 1,
    TimeUpSound = 2,
    ButtonClickSound = 3,
    TimerSound = 4,
}

/// <summary>
/// The live quiz's sound service, kept across scenes (the first copy wins), playing its clips on pooled
/// audio sources. A sound is skipped when the "Sound" switch is off, when the question scene's game is not
/// running, or when its name has no clip.
/// </summary>
public class SoundManagerQuiz : ClipSoundService<SoundManagerQuiz, SoundName, Quiz.StoredClips>
{
    protected override void Start() => AddClipsToDictionary();

    /// <summary>Plays <paramref name="name"/> after <paramref name="Time"/> milliseconds, then runs <paramref name="OnComplete"/> when the clip has ended.</summary>
    public async void PlaySound(SoundName name, int Time = 0, Action? OnComplete = null)
    {
        if (Time > 0) await Delay.Ms(this, Time);
        if (!EngineObject.IsAlive(this)) return;
        if (PlayerPrefs.GetInt("Sound", 1) == 0) return;
        if (EngineObject.FindObjectOfType<SocketCommunicationQuiz>() is { } bridge && bridge._gameSyncData?.data?.state != Quiz.GameState.RUNNING) return;
        if (!AllDictionaryClips.TryGetValue(name, out var clip))
        {
            Utility.myLog("Quiz sound " + name + " is not in the table; present: " + string.Join(", ", AllDictionaryClips.Keys));
            return;
        }
        if (clip is not null) StartCoroutine(PlayASound(clip, OnComplete));
    }
}
