/*
 * Pairs a Vector3 value with its time, as plain mutable data.
 */
namespace Engine;

public struct VectorKey
{
    public float time;
    public Vector3 value;

    public VectorKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
