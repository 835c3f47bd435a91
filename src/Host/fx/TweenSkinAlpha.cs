using Engine;
using Engine.Tween;

namespace Host.Fx;

/// <summary>Fades a character's skinned meshes through the "_Alpha" of their own materials. The renderers are
/// gathered once, on first use; ones added later are not faded.</summary>
public class TweenSkinAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    public bool mCached;
    public Material[] mMats = [];

    public TweenSkinAlpha()
    {
        duration = 1f;
        timeScaled = true;
    }

    void Cache()
    {
        mCached = true;
        var renderers = GetComponentsInChildren<SkinRenderer>(true);
        mMats = new Material[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) mMats[i] = renderers[i].material;
    }

    /// <summary>The alpha of the first material; 1 and writes ignored without skinned meshes.</summary>
    public float value
    {
        get
        {
            if (!mCached) Cache();
            return mMats.Length > 0 ? MaterialAlpha.Get(mMats[0]) : 1f;
        }
        set
        {
            if (!mCached) Cache();
            foreach (var m in mMats) MaterialAlpha.Set(m, value);
        }
    }

    public float alpha { get => value; set => this.value = value; }

    protected override void OnUpdate(float factor, bool isFinished) => value = Maths.Lerp(from, to, factor);

    public static TweenSkinAlpha Begin(SceneNode go, float duration, float alpha)
    {
        var tween = Begin<TweenSkinAlpha>(go, duration);
        tween.from = tween.value;
        tween.to = alpha;
        tween.EndAtOnceIfNoDuration(duration);
        return tween;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
