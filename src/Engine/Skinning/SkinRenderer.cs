using Engine.Rendering;

namespace Engine;

/// <summary>Draws a mesh whose vertices follow a skeleton of node transforms: each vertex moves with up to four bones
/// (<see cref="Mesh.vertexBones"/>), each bone from its rest pose (<see cref="Mesh.restPoses"/>) to where its node is
/// now. A mesh that names bones its skeleton or rest poses lack is logged once and not drawn.</summary>
public sealed class SkinRenderer : Renderer
{
    Vector3[] world = [];
    Matrix4x4[] boneMatrices = [];
    int skinnedFrame = -1;
    Mesh? skinnedMesh;
    string? reported;

    /// <summary>The mesh with its bone weights and rest poses, as made; it is never changed by drawing.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>The bones in the order the mesh's bone indices count them.</summary>
    public NodeTransform[] skeleton { get; set; } = [];

    /// <summary>Writes the current pose into <paramref name="target"/> as a plain mesh, in this node's own space (place
    /// it with this node's local-to-world matrix). False, with <paramref name="target"/> unchanged, when there is no
    /// pose to bake.</summary>
    public bool BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Skin(fresh: true)) return false;
        var m = mesh!;
        var toLocal = transform.worldToLocalMatrix;
        var local = new Vector3[world.Length];
        for (int i = 0; i < local.Length; i++) local[i] = toLocal.MultiplyPoint3x4(world[i]);
        target.Clear();
        target.vertices = local;
        target.uv = m.uv;
        target.colors32 = m.colors32;
        target.triangles = m.triangles;
        return true;
    }

    internal override bool hasGeometry => mesh is { isDestroyed: false } m && m.vertexCount > 0;

    internal override Vector3 drawPosition => skeleton.Length > 0 && skeleton[0] is { isDestroyed: false } root ? root.position : transform.position;

    internal override void DrawInto(WorldBatcher batcher)
    {
        if (!Skin()) return;
        var m = mesh!;
        batcher.AddMesh(commonMaterial, Matrix4x4.identity, world, m.uvData, m.colorData, m.triangleData);
    }

    /// <summary>World positions of the current pose, worked out once per frame for drawing, afresh for a bake.</summary>
    bool Skin(bool fresh = false)
    {
        var m = mesh;
        if (m == null || m.isDestroyed || m.vertexCount == 0) return false;
        if (!fresh && skinnedFrame == Time.frameCount && skinnedMesh == m) return true;
        if (!Check(m)) return false;
        var rest = m.restPoseData;
        if (boneMatrices.Length < rest.Length) boneMatrices = new Matrix4x4[rest.Length];
        for (int b = 0; b < rest.Length; b++) boneMatrices[b] = Multiply(skeleton[b].localToWorldMatrix, rest[b]);
        var positions = m.vertexData;
        var bones = m.vertexBoneData;
        if (world.Length != positions.Length) world = new Vector3[positions.Length];
        if (bones.Length == 0)
        {
            var place = transform.localToWorldMatrix;
            for (int i = 0; i < positions.Length; i++) world[i] = place.MultiplyPoint3x4(positions[i]);
        }
        else
        {
            for (int i = 0; i < positions.Length; i++)
            {
                ref readonly var w = ref bones[i];
                var v = positions[i];
                var p = Vector3.zero;
                if (w.weight0 != 0f) p += boneMatrices[w.bone0].MultiplyPoint3x4(v) * w.weight0;
                if (w.weight1 != 0f) p += boneMatrices[w.bone1].MultiplyPoint3x4(v) * w.weight1;
                if (w.weight2 != 0f) p += boneMatrices[w.bone2].MultiplyPoint3x4(v) * w.weight2;
                if (w.weight3 != 0f) p += boneMatrices[w.bone3].MultiplyPoint3x4(v) * w.weight3;
                world[i] = p;
            }
        }
        skinnedFrame = Time.frameCount;
        skinnedMesh = m;
        return true;
    }

    bool Check(Mesh m)
    {
        string? fault = null;
        int highest = m.highestBone;
        if (highest >= m.restPoseData.Length)
            fault = $"its vertices name bone {highest}, but it has {m.restPoseData.Length} rest poses";
        else if (m.restPoseData.Length > skeleton.Length)
            fault = $"it has {m.restPoseData.Length} rest poses, but the skeleton has {skeleton.Length} bones";
        else
            for (int b = 0; b < m.restPoseData.Length && fault == null; b++)
                if (skeleton[b] is not { isDestroyed: false }) fault = $"bone {b} of the skeleton is missing or destroyed";
        if (fault == null)
        {
            reported = null;
            return true;
        }
        if (reported != fault) Debug.LogError($"The skinned mesh '{m.name}' of '{name}' is not drawn: {fault}.");
        reported = fault;
        return false;
    }

    static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var r = new Matrix4x4();
        r.m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30;
        r.m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31;
        r.m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32;
        r.m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33;
        r.m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30;
        r.m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31;
        r.m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32;
        r.m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33;
        r.m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30;
        r.m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31;
        r.m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32;
        r.m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33;
        r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30;
        r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31;
        r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32;
        r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33;
        return r;
    }
}
