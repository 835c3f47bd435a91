/*
 * Tests sound from raw bytes to playback: reading WAV and Ogg data, refusing damaged data, loading
 * through bundles, and playing on a node. Wav builds silent files whose length follows from the
 * frame count, and the damaged cases are made by cutting or patching its output at known header
 * offsets. FromBytes and AddSound both reject bad data, but with different exceptions, while a
 * bundle logs it and returns null. The playback tests move time forward with the runner, so no
 * real waiting decides the result.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so runner and folder are not shared,
    /// and Dispose removes the folder after each one.
    /// </summary>
    readonly HeadlessRunner runner = new(1280, 720);
    readonly string folder = Directory.CreateTempSubdirectory("sound").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A 16-bit PCM WAV file of <paramref name="samples"/> silent frames.</summary>
    public static byte[] Wav(int samples, int channels = 2, int rate = 22050)
    {
        // A frame holds one 2-byte sample per channel, so 100 stereo frames take 400 bytes. The
        // samples are never written, as a new array is already zero, which is silence.
        int data = samples * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 bytes of tag and size: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format 1 is plain PCM. The fields after it must agree with one another: byte rate is
        // rate times frame size, and frame size is channels times 2.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    [Fact]
    public void A_wav_clip_knows_its_channels_rate_and_length()
    {
        var clip = SoundClip.FromBytes(Wav(11025), "beep");
        Assert.Equal(("wav", 2, 22050), (clip.format, clip.channels, clip.sampleRate));
        // 11025 frames at 22050 a second last half a second.
        Assert.Equal(0.5f, clip.length, 4);
    }

    [Fact]
    public void An_ogg_clip_made_by_ffmpeg_knows_its_length()
    {
        string path = Path.Combine(folder, "tone.ogg");
        Ffmpeg.Run($"-f lavfi -i sine=frequency=440:duration=0.75 -c:a libvorbis \"{path}\"");
        var clip = SoundClip.FromBytes(File.ReadAllBytes(path));
        Assert.Equal("ogg", clip.format);
        Assert.Equal(1, clip.channels);
        Assert.Equal(0.75f, clip.length, 2);
        // Losing the last 200 bytes must be an error, not a clip that is merely shorter.
        var cut = File.ReadAllBytes(path)[..^200];
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => SoundClip.FromBytes(cut)).Message);
    }

    public static TheoryData<string, byte[], string> Damaged()
    {
        // 36 bytes end just before the data chunk's tag. The next cut, at 100, leaves 100 - 44 =
        // 56 bytes of the 400 the header claims.
        var noData = Wav(10)[..36];
        var shortData = Wav(100)[..100];
        var mp3 = new byte[] { 0x49, 0x44, 0x33, 3, 0, 0, 0, 0 };
        var adpcm = Wav(10);
        // Byte 20 is the low byte of the format field, so this turns format 1 into 2.
        adpcm[20] = 2;
        // A chunk whose size reaches past the end of any file, where the data chunk should be.
        var huge = Wav(10);
        "LIST"u8.CopyTo(huge.AsSpan(36));
        // Read as a signed number this size is -16, so a reader that steps by it could go
        // backwards. The search must end with no data chunk found.
        BinaryPrimitives.WriteUInt32LittleEndian(huge.AsSpan(40), 0xFFFFFFF0);
        return new()
        {
            { "no data chunk", noData, "no data chunk" },
            { "cut data", shortData, "claims 400 bytes but only 56 follow" },
            { "another format", mp3, "neither WAV" },
            { "compressed wav", adpcm, "format 2 is not PCM" },
            { "a chunk too large", huge, "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_sound_is_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundClip.FromBytes(bytes));
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
        Assert.Throws<ArgumentException>(() => new AssetBundleWriter().AddSound("bad.wav", bytes));
    }

    [Fact]
    public void Sounds_load_from_bundles_and_a_damaged_one_is_logged_and_left_out()
    {
        var writer = new AssetBundleWriter().AddSound("hit.wav", Wav(22050));
        // Add takes the bytes unchecked where AddSound would throw, which is how a damaged sound
        // gets into the bundle.
        writer.Add("broken.wav", AssetKind.Sound, Wav(100)[..60]);
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        var clip = bundle.LoadAsset<SoundClip>("hit.wav")!;
        Assert.Equal("hit", clip.name);
        Assert.Equal(1f, clip.length, 3);
        // Opened only after the good clip has loaded, so the single message expected belongs to
        // broken.wav.
        using var errors = new Rendering.LogCatcher();
        Assert.Null(bundle.LoadAsset("broken.wav"));
        Assert.Contains("broken.wav", Assert.Single(errors.messages));
    }

    [Fact]
    public void A_player_plays_for_the_clips_length_on_the_real_clock_loops_and_stops()
    {
        var player = new SceneNode("voice").AddComponent<SoundPlayer>();
        player.clip = SoundClip.FromBytes(Wav(11025));
        player.Play();
        // Game time stands still from here on, yet the 0.5 second clip must go on: still playing
        // after 0.3 seconds, over by 0.6.
        Time.timeScale = 0;
        runner.RunFor(0.3);
        Assert.True(player.isPlaying);
        runner.RunFor(0.3);
        Assert.False(player.isPlaying);

        player.loop = true;
        player.Play();
        runner.RunFor(1.2);
        Assert.True(player.isPlaying);
        // 1.2 seconds are two full rounds of 0.5 and 0.2 of a third, so the position is near 0.2.
        Assert.InRange(player.time, 0.1f, 0.3f);
        player.Stop();
        Assert.False(player.isPlaying);

        // playOnActivate is set while the node is inactive, so that switching it on is what starts
        // the sound.
        player.node.SetActive(false);
        player.playOnActivate = true;
        player.node.SetActive(true);
        Assert.True(player.isPlaying);
        player.enabled = false;
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var player = new SceneNode("voice").AddComponent<SoundPlayer>();
        player.Play();
        Assert.False(player.isPlaying);
    }
}
