using Engine;
using Engine.Tween;
using Engine.UI;

namespace Host.Fx;

/// <summary>Fills or empties the UI image on its node, from <see cref="from"/> to <see cref="to"/>.</summary>
public class TweenImageFillAmount : UITweener
{
    public float from = 1f;
    public float to = 1f;
    public Image? image;

    public TweenImageFillAmount()
    {
        duration = 1f;
        timeScaled = true;
    }

    public Image? cachedImage => EngineObject.IsAlive(image) ? image : image = GetComponent<Image>();

    /// <summary>The image's fill amount; 1 and writes ignored when the node has no image.</summary>
    public float value
    {
        get => cachedImage?.fillAmount ?? 1f;
        set
        {
            var i = cachedImage;
            if (i != null) i.fillAmount = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Maths.Lerp(from, to, factor);

    public static TweenImageFillAmount Begin(SceneNode go, float time, float value)
    {
        var tween = Begin<TweenImageFillAmount>(go, time);
        tween.from = tween.value;
        tween.to = value;
        tween.EndAtOnceIfNoDuration(time);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
