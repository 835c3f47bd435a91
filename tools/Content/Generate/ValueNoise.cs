namespace Content.Generate;

/// <summary>Smooth noise from hashed lattice points: the same inputs give the same value on every machine.</summary>
public static class ValueNoise
{
    /// <summary>0 to 1, changing over about <paramref name="scale"/> pixels.</summary>
    public static float At(float x, float y, float scale, int seed)
    {
        float sx = x / scale, sy = y / scale;
        int gx = (int)MathF.Floor(sx), gy = (int)MathF.Floor(sy);
        float fx = sx - gx, fy = sy - gy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(gx, gy, seed), b = Hash(gx + 1, gy, seed), c = Hash(gx, gy + 1, seed), d = Hash(gx + 1, gy + 1, seed);
        return (a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy) / 255f;
    }

    /// <summary>0 to 255 per lattice point.</summary>
    public static int Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177;
            return (int)((h ^ (h >> 16)) & 0xFF);
        }
    }
}
