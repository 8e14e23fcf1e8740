/*
 * Checks two sound services, SoundManager and ServerLudo.SoundManager, as they take audio sources
 * into use and release them. Casual and Board build a service with short tones; the tests request
 * sounds, advance time with Run and look at the playing and stopped lists and the AudioSource
 * components. The click lasts half a second and the clock one second, which sets how long the runs
 * must be. Board sounds also take a delay in milliseconds and an end callback, and depend on the
 * state of the match.
 */
using Pelmora.Platform.Audio;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.core.media;

/// <summary>
/// The services are reached through static instances and the settings through PlayerPrefs, so tests
/// that overlapped would disturb one another. xUnit runs the tests of one collection in sequence.
/// </summary>
[Collection("Engine")]
public sealed class SoundTests() : SteppedEngineTest(frameSeconds: 0.05)
{
    private readonly AudioClip click = AudioClip.Tone(0.5f, name: "sfx_click");
    private readonly AudioClip clockClip = AudioClip.Tone(1f, name: "sfx_clock");

    private SoundManager Casual(bool withClips = true)
    {
        var sound = new GameObject("sound").AddComponent<SoundManager>(s =>
        {
            if (withClips)
                s.AllClips = [new StoredClips { m_ClipName = ClipsName.sfx_click, m_AudioClip = click }, new StoredClips { m_ClipName = ClipsName.sfx_clock, m_AudioClip = clockClip }];
        });
        // Built by hand, so a test can play a sound before any frame has run.
        sound.AddClipsToDictionary();
        return sound;
    }

    private ServerLudo.SoundManager Board()
    {
        var sound = new GameObject("board sound").AddComponent<ServerLudo.SoundManager>(s =>
            s.AllClips = [new ServerLudo.StoredClips { m_ClipName = ServerLudo.ClipsName.DiceRoll, m_AudioClip = click }]);
        Run(0.05); // builds its table when it starts
        return sound;
    }

    [Fact]
    public void Overlapping_sounds_take_two_sources_and_a_later_one_reuses_the_first_idle_source()
    {
        var sound = Casual();
        sound.PlaySound(ClipsName.sfx_click);
        sound.PlaySound(ClipsName.sfx_clock);
        Assert.Equal(2, sound.CurrentPlayingList.Count);
        var first = sound.CurrentPlayingList[0];
        Assert.Equal(0.5f, first.Volume);

        // Outlasts the longer clip of one second, so both sources have gone idle.
        Run(1.1);
        Assert.Empty(sound.CurrentPlayingList);
        Assert.Equal(2, sound.StoppedAudioList.Count);

        sound.PlaySound(ClipsName.sfx_clock);
        Assert.Same(first, sound.CurrentPlayingList.Single());
        Assert.Equal(2, sound.GetComponents<AudioSource>().Length); // the pool never grew past two
    }

    [Fact]
    public void With_sound_switched_off_neither_service_plays_nor_reports_an_end()
    {
        PlayerPrefs.SetInt("Sound", 0);
        var casual = Casual();
        var board = Board();
        var ended = 0;
        casual.PlaySound(ClipsName.sfx_click);
        // The callback is not called for a sound that was refused, so a caller cannot count on it
        // to move on while sound is off.
        board.PlaySound(ServerLudo.ClipsName.DiceRoll, 0, () => ended++);
        Run(1);
        Assert.Empty(casual.GetComponents<AudioSource>());
        Assert.Empty(board.GetComponents<AudioSource>());
        Assert.Equal(0, ended);
    }

    [Fact]
    public void Without_any_clips_every_request_is_a_quiet_no_op()
    {
        var sound = Casual(withClips: false);
        sound.PlaySound(ClipsName.sfx_win);
        sound.PlayClickSound();
        sound.StopClock();
        sound.PlaySingle(null, 1);
        Run(0.2);
        Assert.Empty(sound.GetComponents<AudioSource>());
    }

    [Fact]
    public void Rebuilding_the_clip_table_with_repeated_names_keeps_the_last_entry()
    {
        var sound = Casual();
        sound.AllClips.Add(new StoredClips { m_ClipName = ClipsName.sfx_click, m_AudioClip = clockClip });
        sound.AddClipsToDictionary(); // a second bundle load: no failure
        Assert.Same(clockClip, sound.AllDictionaryClips[ClipsName.sfx_click]);
    }

    [Fact]
    public void Stopping_the_clock_silences_it_and_the_source_goes_idle_only_when_its_time_is_up()
    {
        var sound = Casual();
        sound.StopClock(); // nothing plays: nothing happens
        sound.PlayClock();
        sound.PlayClickSound();
        var clockSource = sound.CurrentPlayingList[0];
        // Stopping mutes the source at once but leaves it in the playing list until the clip's one
        // second has passed. The click at index 1 plays on, so the stop is limited to the clock.
        sound.StopClock();
        Assert.False(clockSource.IsPlaying);
        Assert.Equal(0f, clockSource.Volume);
        Assert.True(sound.CurrentPlayingList[1].IsPlaying);
        Assert.Contains(clockSource, sound.CurrentPlayingList);
        Run(1.1);
        Assert.Contains(clockSource, sound.StoppedAudioList);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Vibration_runs_only_when_switched_on(int? setting, int expected)
    {
        // The null row leaves the setting unwritten and so tests the default, which is off.
        if (setting is { } v) PlayerPrefs.SetInt("Vibration", v);
        var lines = new List<string>();
        void Sink(LogLevel _, string m) { if (m == "vibrate") lines.Add(m); }
        EngineLog.AddSink(Sink);
        // The log is static, so the sink is removed even when the call throws; otherwise it would
        // go on listening during later tests.
        try { Casual().playVibrate(); }
        finally { EngineLog.RemoveSink(Sink); }
        Assert.Equal(expected, lines.Count);
    }

    [Fact]
    public void The_first_copy_of_each_service_survives_and_a_later_copy_removes_itself()
    {
        var first = Casual();
        var board = Board();
        var second = new GameObject("second").AddComponent<SoundManager>();
        Run(0.05);
        Assert.Same(first, SoundManager.instance);
        Assert.Same(board, ServerLudo.SoundManager.instance);
        Assert.True(second.IsDestroyed);
        // Being in the persistent scene is what lets the surviving service outlast a scene change.
        Assert.Same(engine.PersistentScene, first.GameObject.Scene);
    }

    /// <summary>
    /// Supplies a match state of the test's choice through the interface. The delayed sound test
    /// adds no such component and still plays, so an absent match does not block a sound.
    /// </summary>
    private sealed class Bridge : Component, ServerLudo.ILudoMatchState
    {
        public GameState? State;
        public GameState? CurrentMatchState => State;
    }

    [Theory]
    [InlineData(GameState.WAITING, false)]
    [InlineData(GameState.FINISHED, false)]
    [InlineData(GameState.RUNNING, true)]
    public void A_board_sound_plays_only_while_the_match_on_the_board_runs(GameState state, bool plays)
    {
        var board = Board();
        new GameObject("bridge").AddComponent<Bridge>(b => b.State = state);
        var ended = 0;
        board.PlaySound(ServerLudo.ClipsName.DiceRoll, 0, () => ended++);
        Assert.Equal(plays ? 1 : 0, board.CurrentPlayingList.Count);
        // Longer than the half-second clip, so a sound that was played has ended and reported
        // once.
        Run(0.6);
        Assert.Equal(plays ? 1 : 0, ended);
    }

    [Fact]
    public void A_delayed_board_sound_starts_after_its_delay_and_reports_its_end_once()
    {
        var board = Board();
        var ended = 0;
        // The delay is 500 ms: nothing plays at 0.4 s, the clip is running at 0.6 s, and it ends
        // near 1.0 s, before the last check at 1.2 s.
        board.PlaySound(ServerLudo.ClipsName.DiceRoll, 500, () => ended++);
        Run(0.4);
        Assert.Empty(board.CurrentPlayingList);
        Run(0.2);
        Assert.Single(board.CurrentPlayingList);
        Assert.Equal(0, ended);
        Run(0.6);
        Assert.Equal(1, ended);
        Assert.Empty(board.CurrentPlayingList);
    }
}
