/*
 * Covers how clip lengths are read from audio data, how sources and their pool behave over
 * simulated time, and how volume reaches the playing voices. Time moves only when UiFixture steps
 * the engine, so playback is checked without waiting and without sound hardware. The volume test
 * swaps in VolumeBackend, whose voices store the last volume they were given and never end. The
 * fixture has to be created before any GameObject, because the objects are made without naming an
 * engine.
 */
using System.Buffers.Binary;
using System.Text;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Tests.UI;

namespace Pelmora.Platform.Tests.Audio;

[Collection("Engine")]
public sealed class AudioTests
{
    /// <summary>
    /// Builds the least Ogg data that yields a length: the rate comes from the first page and the
    /// sample count from the last. With 88200 samples at 44100 Hz the clip lasts 2 seconds.
    /// Checksums stay zero.
    /// </summary>
    private static byte[] OggHeader(int rate, int channels, long samples)
    {
        // First page with the Vorbis identification packet, then a last page carrying the granule position.
        var first = new byte[27 + 1 + 30];
        Encoding.ASCII.GetBytes("OggS").CopyTo(first, 0);
        // One segment of 30 bytes follows, so the packet begins after the 27-byte page header and
        // the one-byte segment table, at offset 28.
        first[26] = 1;
        first[27] = 30;
        var packet = 28;
        first[packet] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(first, packet + 1);
        first[packet + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(packet + 12), rate);
        var last = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(last, 0);
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), samples);
        return [.. first, .. last];
    }

    [Fact]
    public void Clip_lengths_come_from_the_data()
    {
        Assert.Equal(0.5f, AudioClip.Tone(0.5f).Length, 3);
        var ogg = AudioClip.FromBytes(OggHeader(44100, 2, 88200), "music");
        Assert.Equal(("ogg", 2, 2f), (ogg.Format, ogg.Channels, ogg.Length));
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(Encoding.ASCII.GetBytes("not audio at all"), "x"));
        // Correct RIFF and WAVE tags are not enough; without usable chunks behind them the data is
        // still rejected.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk"), "x"));
    }

    [Fact]
    public void Silent_sources_play_for_the_clip_length_and_the_pool_reuses_idle_ones()
    {
        var f = new UiFixture();
        var pool = new GameObject("Sound").AddComponent<AudioSourcePool>();
        var clip = AudioClip.Tone(0.25f);
        var finished = 0;
        var a = pool.Play(clip);
        a.Finished += _ => finished++;
        var b = pool.Play(clip, loop: true);
        Assert.NotSame(a, b);
        Assert.Equal(0.5f, a.Volume);
        f.Step(1, 0.1);
        Assert.True(a.IsPlaying);
        // The 0.25 s clip has played 0.1 s here. The next five steps add 0.5 s, which would end it
        // if paused time counted; after UnPause the three steps of 0.1 s cover the remaining 0.15
        // s, and Finished fires once.
        a.Pause();
        f.Step(5, 0.1);
        Assert.False(a.IsPlaying);
        a.UnPause();
        f.Step(3, 0.1);
        Assert.False(a.IsPlaying);
        Assert.Equal(1, finished);
        Assert.True(b.IsPlaying); // looping
        Assert.Same(a, pool.GetIdle());
        pool.Stop(clip);
        Assert.False(b.IsPlaying);
        // Idle sources stay in the pool after they end or are stopped, so the count remains at the
        // two created above.
        Assert.Equal(2, pool.Sources.Count);
    }

    /// <summary>A backend that remembers the volume each voice was last given.</summary>
    private sealed class VolumeBackend : IAudioBackend
    {
        public readonly List<Voice> Voices = [];
        public bool HasDevice => true;
        /// <summary>
        /// Voices are added in the order they start, so index 0 is the main clip and index 1 the
        /// one-shot in the test below.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float volume, bool loop) { var v = new Voice { Volume = volume }; Voices.Add(v); return v; }
        public void Update(double unscaledNow) { }

        public sealed class Voice : IAudioVoice
        {
            public float Volume;
            public bool IsPlaying => true;
            public float Time => 0;
            public void Stop() { }
            public void Pause() { }
            public void Resume() { }
            public void SetVolume(float volume) => Volume = volume;
        }
    }

    [Fact]
    public void Playing_voices_follow_volume_and_mute_at_their_own_scale_and_the_master_volume()
    {
        var f = new UiFixture();
        var backend = new VolumeBackend();
        var system = AudioSystem.Of(f.Engine);
        system.Backend = backend;
        system.Volume = 0.5f;
        var source = new GameObject("Sound").AddComponent<AudioSource>(s => { s.Clip = AudioClip.Tone(1f); s.Volume = 0.8f; });
        source.Play();
        source.PlayOneShot(AudioClip.Tone(1f), 0.5f);
        // Master times source gives 0.5 × 0.8 = 0.4; the one-shot multiplies in its own 0.5 and
        // gets 0.2. After the source drops to 0.4 the same products are 0.2 and 0.1, so the
        // one-shot keeps its scale.
        Assert.Equal([0.4f, 0.2f], backend.Voices.Select(v => v.Volume));

        source.Mute = true;
        Assert.Equal([0f, 0f], backend.Voices.Select(v => v.Volume));
        source.Mute = false;
        source.Volume = 0.4f;
        Assert.Equal([0.2f, 0.1f], backend.Voices.Select(v => v.Volume));
    }
}
