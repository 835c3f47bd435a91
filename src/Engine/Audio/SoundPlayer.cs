namespace Engine;

/// <summary>Plays a sound clip on its node: <see cref="Play"/>, <see cref="Stop"/>, once or looping. It keeps time on
/// the real clock, so it is playing for the clip's length whether or not a sound device is there to hear it; the
/// window layer makes the sound.</summary>
public sealed class SoundPlayer : ScriptBehaviour
{
    internal static readonly List<SoundPlayer> all = new();
    float _volume = 1f;

    public SoundPlayer() => all.Add(this);

    public SoundClip? clip { get; set; }
    public bool loop { get; set; }
    /// <summary>Starts playing each time the component is switched on.</summary>
    public bool playOnActivate { get; set; }
    public float volume { get => _volume; set => _volume = Maths.Clamp01(value); }

    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }
    /// <summary>Counts the starts, so the window layer sees a restart of a clip that is still sounding.</summary>
    internal int starts { get; private set; }

    public void Play()
    {
        if (clip is not { isDestroyed: false }) return;
        isPlaying = true;
        time = 0f;
        starts++;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0f;
    }

    protected override void OnActivate()
    {
        if (playOnActivate) Play();
    }

    protected override void OnDeactivate() => Stop();

    protected override void Update()
    {
        if (!isPlaying) return;
        if (clip is not { isDestroyed: false } c)
        {
            Stop();
            return;
        }
        time += Time.unscaledDeltaTime;
        if (time < c.length) return;
        if (loop && c.length > 0f) time %= c.length;
        else Stop();
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        all.Remove(this);
    }
}
