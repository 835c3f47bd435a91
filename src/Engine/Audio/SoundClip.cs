using System.Buffers.Binary;

namespace Engine;

/// <summary>A sound in its stored form, WAV (PCM or float samples) or Ogg Vorbis, checked when it is made; the window
/// layer decodes and plays it.</summary>
public sealed class SoundClip : EngineObject
{
    SoundClip(byte[] data, string format, int channels, int sampleRate, float length)
    {
        this.data = data;
        this.format = format;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.length = length;
    }

    internal byte[] data { get; }
    /// <summary>"wav" or "ogg".</summary>
    public string format { get; }
    public int channels { get; }
    public int sampleRate { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }

    /// <summary>A clip from the bytes of a WAV or Ogg Vorbis file; throws <see cref="InvalidDataException"/> saying
    /// what is wrong when they are neither or are damaged. The clip keeps the array.</summary>
    public static SoundClip FromBytes(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = data.AsSpan().StartsWith("RIFF"u8) ? ReadWav(data)
            : data.AsSpan().StartsWith("OggS"u8) ? ReadOgg(data)
            : throw new InvalidDataException("the sound is neither WAV (RIFF) nor Ogg");
        clip.name = name;
        return clip;
    }

    static SoundClip ReadWav(byte[] d)
    {
        if (d.Length < 12 || !d.AsSpan(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("the RIFF file is not a WAVE sound");
        int channels = 0, rate = 0, bits = 0, format = 0;
        // Compared as d.Length - 8: a chunk that claims more than any file holds moves pos to int.MaxValue.
        for (int pos = 12; pos <= d.Length - 8;)
        {
            var id = d.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length) throw new InvalidDataException("the WAV format chunk is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26 && body + 26 <= d.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
                if (format != 1 && format != 3) throw new InvalidDataException($"WAV sample format {format} is not PCM or float");
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000 || bits is not (8 or 16 or 24 or 32))
                    throw new InvalidDataException($"the WAV format ({channels} channels, {rate} Hz, {bits} bits) is not playable");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("the WAV data comes before its format");
                if (body + size > d.Length) throw new InvalidDataException($"the WAV data chunk claims {size} bytes but only {d.Length - body} follow");
                return new SoundClip(d, "wav", channels, rate, (float)(size / (channels * (bits / 8)) / (double)rate));
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new InvalidDataException(channels == 0 ? "the WAV file has no format chunk" : "the WAV file has no data chunk");
    }

    static SoundClip ReadOgg(byte[] d)
    {
        // The first page holds the Vorbis identification packet: 0x01 "vorbis", version, channels, rate.
        if (d.Length < 28) throw new InvalidDataException("the Ogg file is cut short");
        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("the Ogg file does not start with a Vorbis stream");
        int channels = d[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(packet + 12));
        if (channels < 1 || rate < 1000) throw new InvalidDataException($"the Vorbis stream ({channels} channels, {rate} Hz) is not playable");
        // The last page's granule position counts the samples of the whole stream.
        int last = d.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 27 > d.Length || (d[last + 5] & 4) == 0 || last + PageLength(d, last) > d.Length)
            throw new InvalidDataException("the Ogg file is cut short: its last page is missing or incomplete");
        long samples = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(last + 6));
        return new SoundClip(d, "ogg", channels, rate, samples > 0 ? (float)(samples / (double)rate) : 0f);
    }

    static int PageLength(byte[] d, int page)
    {
        int segments = d[page + 26];
        if (page + 27 + segments > d.Length) return int.MaxValue / 2;
        int body = 0;
        for (int i = 0; i < segments; i++) body += d[page + 27 + i];
        return 27 + segments + body;
    }

    internal override void DestroyNow() => isDestroyed = true;
}
