namespace Vyn;

/// <summary>Reads and writes the host arrays that scripts hold as opaque objects.</summary>
public static class ArrayHelper
{
    public static int GetArrayLength(Array? array) => array?.Length ?? 0;

    public static object? GetArrayValue(Array array, int index) => array.GetValue(index);

    /// <summary>Stores under the array's own rules: no narrowing, so a script number cannot go into an integer array.</summary>
    public static void SetArrayValue(Array array, int index, object? obj) => array.SetValue(obj, index);
}
