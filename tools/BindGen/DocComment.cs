/*
 * Turns the XML documentation of a Roslyn symbol into a ready-to-append TypeScript comment block.
 * The constructor indexes the given documentation files by member id; For then has Documented look
 * up and parse the XML, Text flatten each element to one line, and Lines wrap it. XML that is
 * missing or can't be parsed ends as an empty string, so a caller can append the result without a
 * check.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>A member's C# documentation (its summary and parameter notes) as a TypeScript doc comment: from the source,
/// or for a referenced assembly from its documentation file.</summary>
public sealed class DocComment
{
    /// <summary>
    /// Documentation id (such as "M:Engine.SceneNode.Find(System.String)") to the whole member
    /// element as XML text, so that Documented can parse it just like the XML a symbol gives
    /// itself.
    /// </summary>
    readonly Dictionary<string, string> referenced = new Dictionary<string, string>();

    /// <summary>The documentation files of referenced assemblies ("doc" files the compiler writes).</summary>
    public DocComment(IEnumerable<string> documentationFiles)
    {
        // Each item is the text of a file, not its path. When two files document the same id, the
        // later one wins.
        foreach (var text in documentationFiles)
        {
            try
            {
                // Parsing finishes before the first entry is stored, so a damaged file adds
                // nothing. A file without a root or a members element counts as empty.
                foreach (var member in XDocument.Parse(text).Root?.Element("members")?.Elements("member") ?? Enumerable.Empty<XElement>())
                    if (member.Attribute("name")?.Value is { } id) referenced[id] = member.ToString();
            }
            catch (System.Xml.XmlException)
            {
                // A damaged documentation file only loses the comments.
            }
        }
    }

    /// <summary>The comment, with <paramref name="note"/> as its last paragraph when given.</summary>
    public string For(ISymbol symbol, string indent, string? note = null)
    {
        // Documented returns a new list on each call, so adding the note changes no shared state.
        var lines = Documented(symbol);
        if (note != null) lines.AddRange(Lines(note));
        if (lines.Count == 0) return "";
        if (lines.Count == 1) return $"{indent}/** {lines[0]} */\n";
        var sb = new StringBuilder($"{indent}/**\n");
        foreach (var line in lines) sb.Append($"{indent} * {line}\n");
        return sb.Append($"{indent} */\n").ToString();
    }

    List<string> Documented(ISymbol symbol)
    {
        var lines = new List<string>();
        string xml = symbol.GetDocumentationCommentXml() ?? "";
        // The symbol's own XML comes first; the index is asked only when that is empty. A miss
        // sets xml to null, which is why the next test covers null as well as empty.
        if (xml.Length == 0 && symbol.GetDocumentationCommentId() is { } id) referenced.TryGetValue(id, out xml!);
        if (string.IsNullOrEmpty(xml)) return lines;
        XElement doc;
        try { doc = XElement.Parse(xml); }
        catch (System.Xml.XmlException) { return lines; }
        if (doc.Element("summary") is { } summary) lines.AddRange(Lines(Text(summary)));
        if (doc.Element("remarks") is { } remarks) lines.AddRange(Lines(Text(remarks)));
        foreach (var param in doc.Elements("param"))
        {
            // A parameter without text is left out. Unlike summary and remarks, these lines don't
            // go through Lines, so a long note stays on one line.
            string text = Text(param);
            if (text.Length > 0) lines.Add($"@param {(string?)param.Attribute("name")} {text}");
        }
        if (doc.Element("returns") is { } returns && Text(returns) is { Length: > 0 } given) lines.Add("@returns " + given);
        return lines;
    }

    /// <summary>The text of an element with references turned into their names, on one line.</summary>
    static string Text(XElement element)
    {
        // The see, paramref and para cases must stand before the general element case, which would
        // otherwise take them and, for an empty reference element, add nothing.
        var sb = new StringBuilder();
        foreach (var node in element.Nodes())
        {
            switch (node)
            {
                case XText t: sb.Append(t.Value); break;
                case XElement e when e.Name == "see" || e.Name == "seealso":
                    sb.Append(e.Attribute("langword")?.Value ?? Short(e.Attribute("cref")?.Value ?? e.Attribute("href")?.Value ?? "")); break;
                case XElement e when e.Name == "paramref" || e.Name == "typeparamref": sb.Append(e.Attribute("name")?.Value); break;
                // The spaces keep the words of neighbouring paragraphs apart; doubled ones vanish
                // in the split below.
                case XElement e when e.Name == "para": sb.Append(' ').Append(Text(e)).Append(' '); break;
                case XElement e: sb.Append(Text(e)); break;
            }
        }
        // Nothing in the text may end the comment early.
        return string.Join(" ", sb.ToString().Replace("*/", "* /").Split(new[] { ' ', '\n', '\r', '\t' }, System.StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>"M:Engine.SceneNode.Find(System.String)" reads as "SceneNode.Find".</summary>
    static string Short(string cref)
    {
        string name = cref.Length > 1 && cref[1] == ':' ? cref.Substring(2) : cref;
        // The parameter list goes before the split on dots, since its type names contain dots too.
        int paren = name.IndexOf('(');
        if (paren >= 0) name = name.Substring(0, paren);
        var parts = name.Split('.');
        return parts.Length >= 2 ? parts[parts.Length - 2] + "." + parts[parts.Length - 1] : name;
    }

    static IEnumerable<string> Lines(string text)
    {
        // Counts the text alone, without the indent and the leading star.
        const int width = 110;
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 is the joining space: after 104 characters a word of 5 still fits (110), while
            // one of 6 starts a new line. A word longer than the width gets its own line, uncut.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }
}
