/*
 * Holds the bone indices and weights by which one vertex is skinned; a slot whose weight is 0 is
 * unused, so the bone index there, set to 0 by the constructors, counts for nothing when the
 * highest bone is sought.
 */
namespace Engine;

/// <summary>Up to four bones that move one vertex, each with its share; shares should add up to 1.</summary>
public struct VertexBones
{
    public int bone0, bone1, bone2, bone3;
    public float weight0, weight1, weight2, weight3;

    public VertexBones(int bone, float weight = 1f)
    {
        bone0 = bone;
        weight0 = weight;
        bone1 = bone2 = bone3 = 0;
        weight1 = weight2 = weight3 = 0f;
    }

    public VertexBones(int bone0, float weight0, int bone1, float weight1)
    {
        this.bone0 = bone0;
        this.weight0 = weight0;
        this.bone1 = bone1;
        this.weight1 = weight1;
        bone2 = bone3 = 0;
        weight2 = weight3 = 0f;
    }

    /// <summary>
    /// Gives -1 when all weights are 0. Bones 3 and 7 with weights 1 and 0 give 3.
    /// </summary>
    internal readonly int HighestBone()
    {
        int h = -1;
        if (weight0 != 0f) h = Math.Max(h, bone0);
        if (weight1 != 0f) h = Math.Max(h, bone1);
        if (weight2 != 0f) h = Math.Max(h, bone2);
        if (weight3 != 0f) h = Math.Max(h, bone3);
        return h;
    }

    internal readonly bool HasNegative() =>
        bone0 < 0 || bone1 < 0 || bone2 < 0 || bone3 < 0 || weight0 < 0f || weight1 < 0f || weight2 < 0f || weight3 < 0f;
}
