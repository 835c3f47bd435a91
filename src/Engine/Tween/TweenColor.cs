/*
 * Drives a colour from the tween base: a sample arrives in OnUpdate as an eased factor, which
 * blends from and to, and the result is written through value. The target is looked up on the
 * first read or write of value and kept from then on.
 */
using Engine.UI;

namespace Engine.Tween;

/// <summary>Tints the node's graphic or, without one, its renderer's own material.</summary>
public class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    bool cached;
    Graphic? graphic;
    Material? material;

    void Cache()
    {
        // Set even when the lookup finds nothing, so a graphic or renderer added later is not
        // picked up by this tween.
        cached = true;
        graphic = GetComponent<Graphic>();
        if (graphic == null) material = GetComponent<Renderer>()?.material;
    }

    /// <summary>The current colour; white and writes ignored when the node has nothing to tint.</summary>
    public Color value
    {
        get
        {
            if (!cached) Cache();
            return graphic?.color ?? material?.color ?? Color.white;
        }
        set
        {
            if (!cached) Cache();
            if (graphic != null) graphic.color = value;
            else if (material != null) material.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public static TweenColor Begin(SceneNode go, float duration, Color color)
    {
        var tween = Begin<TweenColor>(go, duration);
        // Begin<T> resets the factor without sampling it, so value still holds the colour the node
        // had before.
        tween.from = tween.value;
        tween.to = color;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
