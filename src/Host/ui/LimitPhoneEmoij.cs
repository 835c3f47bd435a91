using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Keeps characters outside the basic multilingual plane (emoji typed on phones) out of the input field on
/// its node: each of their UTF-16 halves is typed as the replacement character.</summary>
public class LimitPhoneEmoij : ScriptBehaviour
{
    public InputField? input;

    protected override void Start()
    {
        input = GetComponent<InputField>();
        if (input != null) input.onValidateInput = Check;
    }

    static char Check(string text, int charIndex, char addedChar) => char.IsSurrogate(addedChar) ? '\uFFFD' : addedChar;
}
