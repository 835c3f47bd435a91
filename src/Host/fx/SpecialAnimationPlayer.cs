using System.Globalization;
using Engine;

namespace Host.Fx;

/// <summary>Carries the name of a function that an animation event asks the scripts to run, with its parameters as
/// text.</summary>
public class SpecialAnimationPlayer : ScriptBehaviour
{
    public string functionName = "";
    public string[] funcParams = [];

    /// <summary>The parameter, or "" when there is none at that index.</summary>
    public string GetString(int index) =>
        funcParams != null && index >= 0 && index < funcParams.Length ? funcParams[index] ?? "" : "";

    /// <summary>The parameter read as a decimal number; 0 when there is none or it is not one.</summary>
    public double GetDouble(int index) =>
        double.TryParse(GetString(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    public float GetFloat(int index) =>
        float.TryParse(GetString(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
}
