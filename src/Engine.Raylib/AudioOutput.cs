/*
 * Reconciles the state of every sound player with raylib on each Update, by polling rather than by
 * events. Each clip is decoded once into a source sound, and each player that plays it gets a
 * voice, an alias that shares the source's samples but has its own playback and volume. Open must
 * run first, since Update and Close do nothing until it has set ready. Close frees it all.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Makes the engine's sound players heard through raylib's audio device. Without a device it logs that once
/// and stays silent; the players keep their time all the same. A clip that does not decode is logged once.</summary>
internal static class AudioOutput
{
    sealed class Voice
    {
        public Sound sound;
        public SoundClip? clip;
        /// <summary>
        /// The player's start count this voice last acted on; a difference from player.starts means
        /// playback must begin again.
        /// </summary>
        public int starts;
    }

    /// <summary>
    /// A null value marks a clip that failed to decode, so it is neither tried nor logged again.
    /// </summary>
    static readonly Dictionary<SoundClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<SoundPlayer, Voice> voices = new(ReferenceEqualityComparer.Instance);
    static readonly List<SoundPlayer> gone = new();
    static bool ready;

    public static void Open()
    {
        // Without a sound card the audio library only fills standard error with its failed probes.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd")) ready = false;
        else
        {
            RaylibLog.Capture(RL.InitAudioDevice);
            ready = RL.IsAudioDeviceReady();
        }
        SystemInformation.supportsAudio = ready;
        if (!ready) Debug.Log("No audio device could be opened; sounds are silent.");
    }

    public static void Update()
    {
        if (!ready) return;
        foreach (var player in SoundPlayer.all) Sync(player);
        foreach (var (player, voice) in voices)
            if (player.isDestroyed) gone.Add(player);
        foreach (var player in gone)
        {
            Release(voices[player]);
            voices.Remove(player);
        }
        // A player left in this list would make the lookup in voices throw on the next Update.
        gone.Clear();
    }

    static void Sync(SoundPlayer player)
    {
        voices.TryGetValue(player, out var voice);
        if (!player.isPlaying)
        {
            if (voice != null && RL.IsSoundPlaying(voice.sound)) RL.StopSound(voice.sound);
            return;
        }
        var clip = player.clip!;
        if (voice == null || voice.clip != clip)
        {
            if (voice != null) Release(voice);
            if (Load(clip) is not { } source)
            {
                // The old voice, if there was one, is already released; keeping its entry would
                // release it a second time later.
                voices.Remove(player);
                return;
            }
            // One less than the player's count forces the mismatch below: with player.starts at 3
            // the voice holds 2, so it plays in this same call.
            voice = new Voice { sound = RL.LoadSoundAlias(source), clip = clip, starts = player.starts - 1 };
            voices[player] = voice;
        }
        RL.SetSoundVolume(voice.sound, player.volume);
        if (voice.starts != player.starts)
        {
            voice.starts = player.starts;
            RL.StopSound(voice.sound);
            RL.PlaySound(voice.sound);
        }
        else if (player.loop && !RL.IsSoundPlaying(voice.sound)) RL.PlaySound(voice.sound);
    }

    static Sound? Load(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var known)) return known;
        Sound? sound = null;
        string log = RaylibLog.Capture(() =>
        {
            // raylib picks the decoder by file extension, dot included, so a format of "wav" is
            // passed as ".wav".
            var wave = RL.LoadWaveFromMemory("." + clip.format, clip.data);
            if (RL.IsWaveValid(wave))
            {
                sound = RL.LoadSoundFromWave(wave);
                RL.UnloadWave(wave);
            }
        });
        if (sound == null) Debug.LogError($"The sound '{clip.name}' cannot be played: it does not decode. {log}".TrimEnd());
        sounds[clip] = sound;
        return sound;
    }

    static void Release(Voice voice)
    {
        RL.StopSound(voice.sound);
        // Frees only the alias; the samples belong to the source in sounds.
        RL.UnloadSoundAlias(voice.sound);
    }

    public static void Close()
    {
        if (!ready) return;
        // Aliases go before the sources whose samples they share, and the device closes last.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values)
            if (s is { } sound) RL.UnloadSound(sound);
        sounds.Clear();
        RL.CloseAudioDevice();
        ready = false;
        SystemInformation.supportsAudio = false;
    }
}
