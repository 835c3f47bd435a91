/*
 * Each tick advances every layer's clocks, follows the link from a finished clip to its next
 * state, and writes the sampled pose to nodes and pictures. Every state change goes through Enter,
 * which resets the layer's clock and applies the pose at once, so a switch shows without waiting
 * for a tick. Playback position and fade progress live in the MotionLayer objects; the animator
 * itself only adds a cache of resolved targets. Layers are applied in list order, so where two
 * write the same property the later one wins.
 */
using Engine.UI;

namespace Engine;

/// <summary>Plays motion clips on its node and the nodes below it through one state machine per layer, on the game
/// clock in the frame tick. <see cref="Play(string)"/> switches a layer's state by name at once; <see cref="CrossFade(string, float)"/>
/// blends the positions, rotations and scales from the old state into the new one (pictures switch at once). A layer
/// without a current state starts in its start state when the animator is switched on or ticks next.</summary>
public sealed class StateAnimator : ScriptBehaviour
{
    /// <summary>
    /// Filled by Target on a track's first use. A null value records that nothing was found, so the
    /// search is not repeated every tick.
    /// </summary>
    readonly Dictionary<MotionTrack, Component?> targets = new();

    public List<MotionLayer> layers { get; set; } = new();

    /// <summary>Multiplies every state's speed.</summary>
    public float speed { get; set; } = 1f;

    public MotionLayer AddLayer(string layerName)
    {
        var l = new MotionLayer { name = layerName };
        layers.Add(l);
        return l;
    }

    /// <summary>The name of the layer's current state, or none before it has one.</summary>
    public string? GetStateName(int layer) => Layer(layer).current?.name;

    public bool IsInState(int layer, string stateName) => Layer(layer).current?.name == stateName;

    /// <summary>Seconds the layer has been in its current state, at the clip's own pace.</summary>
    public float GetStateTime(int layer) => Layer(layer).time;

    public void Play(string stateName) => Play(stateName, 0);

    public void Play(string stateName, int layer) => Enter(Layer(layer), stateName, 0f);

    public void CrossFade(string stateName, float seconds) => CrossFade(stateName, seconds, 0);

    public void CrossFade(string stateName, float seconds, int layer) => Enter(Layer(layer), stateName, Math.Max(0f, seconds));

    MotionLayer Layer(int index) =>
        index >= 0 && index < layers.Count ? layers[index] : throw new ArgumentOutOfRangeException(nameof(index), $"The animator of '{name}' has no layer {index}.");

    /// <summary>
    /// An unknown state name throws before the layer is touched. A fade needs a current state to
    /// start from. Starting one during another fade drops the older state and blends from the one
    /// that was coming in.
    /// </summary>
    void Enter(MotionLayer l, string stateName, float fade)
    {
        var s = l.Find(stateName) ?? throw new ArgumentException($"The layer '{l.name}' of '{name}' has no state '{stateName}'.", nameof(stateName));
        if (fade > 0f && l.current != null)
        {
            l.previous = l.current;
            l.previousTime = l.time;
            l.fadeTime = 0f;
            l.fadeLength = fade;
        }
        else l.previous = null;
        l.current = s;
        l.time = 0f;
        Apply(l);
    }

    protected override void OnActivate() => StartLayers();

    void StartLayers()
    {
        foreach (var l in layers)
        {
            if (l.current != null) continue;
            // A startState that names no state yields null; the layer then stays without a state
            // and is tried again on the next tick.
            var s = l.startState != null ? l.Find(l.startState) : l.states.Count > 0 ? l.states[0] : null;
            if (s != null) Enter(l, s.name, 0f);
        }
    }

    protected override void Update() => Advance(Time.deltaTime);

    internal void Advance(float dt)
    {
        StartLayers();
        foreach (var l in layers)
        {
            if (l.current == null) continue;
            l.time += dt * speed * l.current.speed;
            if (l.previous != null)
            {
                l.previousTime += dt * speed * l.previous.speed;
                // Fade time ignores both speeds, so a fade lasts its given seconds however fast
                // the clips run.
                l.fadeTime += dt;
                if (l.fadeTime >= l.fadeLength) l.previous = null;
            }
            var clip = l.current.clip;
            // Finding the next state first keeps Enter from throwing in the middle of a tick.
            if (clip != null && !clip.loop && l.time >= clip.length && l.current.next is { } next && l.Find(next) != null)
            {
                // The overshoot carries into the next state to keep chained clips in time: a clip
                // of length 1 reaching 1.1 starts its successor at 0.1. Enter zeroes the time, so
                // it is set afterwards.
                float over = l.time - clip.length;
                Enter(l, next, l.current.fade);
                l.time = over;
            }
            Apply(l);
        }
    }

    void Apply(MotionLayer l)
    {
        var clip = l.current!.clip;
        if (clip == null) return;
        float t = ClipTime(clip, l.time);
        // With 0.1 of a 0.4 second fade gone, blend is 0.25, a quarter of the way to the new
        // state. Below 1 it also guarantees that previous is set.
        float blend = l.previous != null && l.fadeLength > 0f ? Maths.Clamp01(l.fadeTime / l.fadeLength) : 1f;
        var old = blend < 1f ? l.previous!.clip : null;
        float oldT = old != null ? ClipTime(old, l.previousTime) : 0f;
        foreach (var track in clip.tracks)
        {
            var target = Target(track);
            if (target == null) continue;
            if (track.kind == MotionKind.Sprite)
            {
                SetSprite(target, track.SpriteAt(t));
                continue;
            }
            var value = track.VectorAt(t);
            // The cast holds because Target returns a transform for every kind except Sprite.
            var tr = (NodeTransform)target;
            // A track without a counterpart in the old clip takes its new value at once, even
            // during a fade.
            if (old != null && Matching(old, track) is { } from)
            {
                var start = from.VectorAt(oldT);
                if (track.kind == MotionKind.Rotation)
                {
                    // Blending the raw angles would turn from 350 to 10 degrees by way of 180,
                    // hence quaternions.
                    tr.localRotation = Quaternion.Slerp(Quaternion.Euler(start), Quaternion.Euler(value), blend);
                    continue;
                }
                value = Vector3.Lerp(start, value, blend);
            }
            switch (track.kind)
            {
                case MotionKind.Position: tr.localPosition = value; break;
                case MotionKind.Rotation: tr.localRotation = Quaternion.Euler(value); break;
                case MotionKind.Scale: tr.localScale = value; break;
            }
        }
    }

    /// <summary>
    /// At time 2.5 a clip of length 1 gives 0.5 when looping and otherwise holds its end at 1.
    /// </summary>
    static float ClipTime(MotionClip clip, float t) => clip.loop ? t % clip.length : Math.Min(t, clip.length);

    static MotionTrack? Matching(MotionClip clip, MotionTrack track)
    {
        foreach (var t in clip.tracks)
            if (t.kind == track.kind && t.path == track.path) return t;
        return null;
    }

    Component? Target(MotionTrack track)
    {
        // Only a destroyed target is looked up again; a remembered miss stays a miss.
        if (targets.TryGetValue(track, out var known) && (known == null || !known.isDestroyed)) return known;
        var node = track.path.Length == 0 ? transform : transform.Find(track.path);
        Component? target = node == null ? null
            : track.kind != MotionKind.Sprite ? node
            : (Component?)node.node.GetComponent<Image>() ?? node.node.GetComponent<MeshRenderer>();
        targets[track] = target;
        return target;
    }

    static void SetSprite(Component target, Sprite? sprite)
    {
        if (target is Image image)
        {
            image.sprite = sprite;
            return;
        }
        // A null sprite clears an Image but leaves a mesh's picture as it was.
        if (target is not MeshRenderer r || sprite == null) return;
        var m = r.material;
        var uv = sprite.outerUV;
        m.mainTexture = sprite.texture;
        // UV corners (0.25, 0.5) and (0.5, 1) give scale (0.25, 0.5) and offset (0.25, 0.5).
        m.mainTextureScale = new Vector2(uv.z - uv.x, uv.w - uv.y);
        m.mainTextureOffset = new Vector2(uv.x, uv.y);
    }
}
