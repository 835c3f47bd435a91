/*
 * Turns shader text into a Shader in one pass over its lines. Directives set the name, blend and
 * depth until the first section opens; from then on, lines are gathered as GLSL until the next
 * section or the end of the text. The GLSL itself is not compiled or checked here, only that it is
 * not blank. The result is not yet known by name: Shader.Load registers it after parsing.
 */
namespace Engine;

/// <summary>The text form of a shader (a ".shader" file in the content folder):
/// <code>
/// @name Effects/Flash      (optional; the file's name otherwise)
/// @blend alpha            (alpha, opaque or additive; alpha when left out)
/// @depth off              (off, test or write; off when left out)
/// @vertex                 (optional; the standard vertex program when left out)
/// ...GLSL...
/// @fragment
/// ...GLSL...
/// </code>
/// Lines before the first section may be directives, blank lines or "//" comments.</summary>
public static class ShaderFile
{
    /// <summary>Throws <see cref="InvalidDataException"/> with what is wrong and on which line.</summary>
    public static Shader Parse(string text, string fallbackName)
    {
        ArgumentNullException.ThrowIfNull(text);
        string name = fallbackName;
        var blend = ShaderBlend.Alpha;
        var depth = ShaderDepth.Off;
        string? vertex = null, fragment = null;
        System.Text.StringBuilder? section = null;
        string? sectionName = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Stores the text of the open section, and does nothing while none is open. It runs when
        // another section starts and once more after the loop, since nothing else ends the last
        // section.
        void Close()
        {
            if (sectionName == "vertex") vertex = section!.ToString();
            else if (sectionName == "fragment") fragment = section!.ToString();
        }
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            string trimmed = line.Trim();
            if (trimmed.StartsWith('@'))
            {
                var parts = trimmed[1..].Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                string word = parts.Length > 0 ? parts[0] : "";
                string value = parts.Length > 1 ? parts[1] : "";
                if (word is "vertex" or "fragment")
                {
                    // A finished section is found by its stored text, but one still open has none
                    // until Close, so its name is compared too.
                    if ((word == "vertex" ? vertex : fragment) != null || sectionName == word)
                        throw new InvalidDataException($"line {i + 1}: a second @{word} section");
                    Close();
                    sectionName = word;
                    section = new System.Text.StringBuilder();
                    continue;
                }
                // Inside a section a line starting with "@" is still read as a directive, so GLSL
                // cannot contain one.
                if (sectionName != null) throw new InvalidDataException($"line {i + 1}: @{word} must come before the sections");
                switch (word)
                {
                    case "name":
                        if (value.Length == 0) throw new InvalidDataException($"line {i + 1}: @name needs a name");
                        // A repeated directive is no error; the last one wins.
                        name = value;
                        break;
                    case "blend":
                        blend = value switch
                        {
                            "alpha" => ShaderBlend.Alpha,
                            "opaque" => ShaderBlend.Opaque,
                            "additive" => ShaderBlend.Additive,
                            _ => throw new InvalidDataException($"line {i + 1}: @blend takes alpha, opaque or additive, not '{value}'"),
                        };
                        break;
                    case "depth":
                        depth = value switch
                        {
                            "off" => ShaderDepth.Off,
                            "test" => ShaderDepth.Test,
                            "write" => ShaderDepth.Write,
                            _ => throw new InvalidDataException($"line {i + 1}: @depth takes off, test or write, not '{value}'"),
                        };
                        break;
                    default: throw new InvalidDataException($"line {i + 1}: unknown directive @{word}");
                }
                continue;
            }
            // The untrimmed line is added, which keeps the GLSL's indentation.
            if (section != null) section.Append(line).Append('\n');
            else if (trimmed.Length > 0 && !trimmed.StartsWith("//"))
                throw new InvalidDataException($"line {i + 1}: GLSL before any @vertex or @fragment section");
        }
        Close();
        if (string.IsNullOrWhiteSpace(fragment)) throw new InvalidDataException("the shader has no @fragment section");
        if (vertex != null && string.IsNullOrWhiteSpace(vertex)) throw new InvalidDataException("the @vertex section is empty");
        return new Shader(name, vertex ?? BuiltinShaders.StandardVertex, fragment, blend, depth);
    }
}
