/*
 * Reads WAV and OGG Vorbis headers just far enough to learn the rate, channels and sample count,
 * and keeps the bytes undecoded. FromBytes picks the parser by signature. Tone generates samples,
 * FromSamples wraps them in a WAV header, and FromWav reads that header back, so generated clips
 * pass the same checks as loaded ones. Both parsers throw InvalidDataException rather than build a
 * clip without a positive rate and channel count.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pelmora.Platform.Audio;

/// <summary>
/// A sound from WAV or OGG Vorbis bytes. Length, rate and channels are read from the data itself,
/// so they are right even where no sound device exists.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] data, string format, int frequency, int channels, long samples)
    {
        Name = name;
        Data = data;
        Format = format;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; set; }
    public byte[] Data { get; }

    /// <summary>"wav" or "ogg".</summary>
    public string Format { get; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>
    /// Counted per channel: 400 data bytes of 16-bit stereo, at 4 bytes a frame, are 100 samples.
    /// </summary>
    public long Samples { get; }
    public float Length => Frequency <= 0 ? 0 : (float)(Samples / (double)Frequency);

    /// <summary>The backend's loaded copy.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Reads WAV ("RIFF") or OGG ("OggS") data; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip FromBytes(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        // RIFF is a general container, so the form type at offset 8 must also say WAVE; the length
        // test covers both reads.
        if (data.Length >= 12 && Encoding.ASCII.GetString(data, 0, 4) == "RIFF" && Encoding.ASCII.GetString(data, 8, 4) == "WAVE") return FromWav(data, name);
        if (data.Length >= 4 && Encoding.ASCII.GetString(data, 0, 4) == "OggS") return FromOgg(data, name);
        throw new InvalidDataException($"Audio '{name}' is neither WAV nor OGG data.");
    }

    public static AudioClip FromWav(byte[] data, string name = "")
    {
        int channels = 0, rate = 0, blockAlign = 0;
        // Stays -1 until a data chunk is found, so an empty chunk (0 bytes) still gives a valid
        // clip of zero length.
        long dataBytes = -1;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            // A size with its top bit set reads as negative, and stepping by it would move the
            // scan backwards.
            if (size < 0 || body > data.Length) break;
            if (id == "fmt " && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                // Clamped to the bytes present: a chunk claiming 1000 with 600 left counts 600.
                // The scan ends here, so a format chunk placed after the data is not seen and the
                // clip is rejected.
                dataBytes = Math.Min(size, data.Length - body);
                break;
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next header
            // at 26.
            pos = body + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0 || dataBytes < 0)
            throw new InvalidDataException($"WAV '{name}' has no usable format or data chunk.");
        // Integer division drops an incomplete last frame: 10 bytes at 4 a frame give 2.
        return new AudioClip(name, data, "wav", rate, channels, dataBytes / blockAlign);
    }

    public static AudioClip FromOgg(byte[] data, string name = "")
    {
        // The first page carries the Vorbis identification header; the last page's granule position is the sample count.
        if (data.Length < 28) throw new InvalidDataException($"OGG '{name}' is too short.");
        var segments = data[26];
        // The page header is 27 bytes plus one length byte per segment, so a single segment puts
        // the packet at 28.
        var packet = 27 + segments;
        // The 16 bytes required cover the channel count at offset 11 and the four-byte rate at 12.
        if (packet + 16 > data.Length || data[packet] != 1 || Encoding.ASCII.GetString(data, packet + 1, 6) != "vorbis")
            throw new InvalidDataException($"OGG '{name}' is not Vorbis audio.");
        int channels = data[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(packet + 12));
        long samples = 0;
        // Searches backwards for the last page; starting 14 from the end leaves room for the
        // eight-byte position at i + 6.
        for (var i = data.Length - 14; i >= 0; i--)
        {
            if (data[i] == 'O' && data[i + 1] == 'g' && data[i + 2] == 'g' && data[i + 3] == 'S')
            {
                samples = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6));
                // A position of -1 means no packet ends on that page, so the search goes on to an
                // earlier one.
                if (samples >= 0) break;
            }
        }
        if (rate <= 0 || channels <= 0) throw new InvalidDataException($"OGG '{name}' has no sample rate.");
        // If no page gave a usable position, the count becomes 0 and so does the length.
        return new AudioClip(name, data, "ogg", rate, channels, Math.Max(0, samples));
    }

    /// <summary>A 16-bit PCM WAV of a sine tone (generated sounds, tests).</summary>
    public static AudioClip Tone(float seconds, float hz = 440f, int rate = 22050, string name = "tone")
    {
        // Truncates to whole samples: 0.5 s at 22050 gives 11025.
        var n = (int)(seconds * rate);
        var samples = new short[n];
        for (var i = 0; i < n; i++) samples[i] = (short)(MathF.Sin(i * hz * 2 * MathF.PI / rate) * 8000);
        return FromSamples(samples, rate, name);
    }

    /// <summary>A mono 16-bit PCM WAV of the given samples (sounds the client synthesises).</summary>
    public static AudioClip FromSamples(ReadOnlySpan<short> samples, int rate = 22050, string name = "")
    {
        var n = samples.Length;
        var bytes = new byte[44 + n * 2];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        // The RIFF size leaves out its own first 8 bytes: 3 samples make a 50-byte file and a size
        // of 42.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + n * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(bytes, 8);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: one channel of two-byte samples, matching the block size of 2 written
        // next.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), n * 2);
        for (var i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), samples[i]);
        // Parsing the finished bytes recovers the count as n * 2 / 2, and makes a rate of zero or
        // less throw.
        return FromWav(bytes, name);
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s";
}
