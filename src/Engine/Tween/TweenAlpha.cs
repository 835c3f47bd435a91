using Engine.UI;

namespace Engine.Tween;

/// <summary>Fades the node's graphic, canvas group or renderer material, the first of them found on the node.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    bool cached;
    Graphic? graphic;
    AlphaGroup? group;
    Material? material;

    void Cache()
    {
        cached = true;
        graphic = GetComponent<Graphic>();
        if (graphic != null) return;
        group = GetComponent<AlphaGroup>();
        if (group != null) return;
        // The renderer's own material, so the fade leaves other nodes sharing it alone.
        material = GetComponent<Renderer>()?.material;
    }

    /// <summary>The current alpha; 1 and writes ignored when the node has nothing to fade.</summary>
    public float value
    {
        get
        {
            if (!cached) Cache();
            if (graphic != null) return graphic.color.a;
            if (group != null) return group.alpha;
            return material?.color.a ?? 1f;
        }
        set
        {
            if (!cached) Cache();
            if (graphic != null)
            {
                var c = graphic.color;
                c.a = value;
                graphic.color = c;
            }
            else if (group != null) group.alpha = value;
            else if (material != null)
            {
                var c = material.color;
                c.a = value;
                material.color = c;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Maths.Lerp(from, to, factor);

    public static TweenAlpha Begin(SceneNode go, float duration, float alpha)
    {
        var tween = Begin<TweenAlpha>(go, duration);
        tween.from = tween.value;
        tween.to = alpha;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
