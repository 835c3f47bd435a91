using Engine;

namespace Host.UI;

public partial class UIText
{
    /// <summary>Reads the one tag that starts exactly at <paramref name="index"/>: on success updates the state it
    /// concerns, moves <paramref name="index"/> past it and returns true; otherwise changes nothing. Only the alpha of
    /// <paramref name="nomalColor"/> is used, for six-digit colours.</summary>
    public static bool ParseSymbol(string text, ref int index, Color nomalColor, ref List<Color> nextColor, ref bool endParse,
        ref int sub, ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor)
    {
        int i = index, len = text.Length;
        if (len < i + 3 || text[i] != '[') return false;
        if (text[i + 2] == ']')
        {
            switch (text[i + 1])
            {
                case '-':
                    if (nextColor.Count > 0) nextColor.RemoveAt(nextColor.Count - 1);
                    return Consume(ref index, 3);
                case 'b': bold = true; return Consume(ref index, 3);
                case 'i': italic = true; return Consume(ref index, 3);
                case 'u': underline = true; return Consume(ref index, 3);
                case 's': strike = true; return Consume(ref index, 3);
                case 'c': ignoreColor = true; return Consume(ref index, 3);
            }
        }

        if (len < i + 4) return false;
        if (text[i + 3] == ']')
        {
            if (text[i + 1] == '/')
            {
                switch (text[i + 2])
                {
                    case 'b': bold = false; return Consume(ref index, 4);
                    case 'i': italic = false; return Consume(ref index, 4);
                    case 'u': underline = false; return Consume(ref index, 4);
                    case 's': strike = false; return Consume(ref index, 4);
                    case 'c': ignoreColor = false; return Consume(ref index, 4);
                }
            }
            // A two-digit code is accepted and means nothing.
            if (IsHex(text[i + 1]) && IsHex(text[i + 2])) return Consume(ref index, 4);
        }

        if (len < i + 5) return false;
        if (text[i + 4] == ']')
        {
            var tag = text.AsSpan(i, 5);
            if (tag.SequenceEqual("[sub]")) { sub = 1; return Consume(ref index, 5); }
            if (tag.SequenceEqual("[sup]")) { sub = 2; return Consume(ref index, 5); }
            if (tag.SequenceEqual("[end]")) { endParse = true; return Consume(ref index, 5); }
        }

        if (len < i + 6) return false;
        if (text[i + 5] == ']')
        {
            var tag = text.AsSpan(i, 6);
            if (tag.SequenceEqual("[/sub]") || tag.SequenceEqual("[/sup]")) { sub = 0; return Consume(ref index, 6); }
            if (tag.SequenceEqual("[/url]")) return Consume(ref index, 6);
        }

        if (text.AsSpan(i + 1, 4).SequenceEqual("url="))
        {
            // The link target is not drawn; without a closing bracket nothing after the tag is.
            int close = text.IndexOf(']', i + 4);
            index = close >= 0 ? close + 1 : len;
            return true;
        }

        if (len < i + 8) return false;
        if (text[i + 7] == ']')
        {
            if (!IsColorCode(text, i + 1, 6)) return false;
            var c = ParseColor24(text, i + 1);
            c.a = nomalColor.a;
            nextColor.Add(c);
            return Consume(ref index, 8);
        }
        if (len >= i + 10 && text[i + 9] == ']')
        {
            if (!IsColorCode(text, i + 1, 8)) return false;
            nextColor.Add(ParseColor32(text, i + 1));
            return Consume(ref index, 10);
        }
        return false;
    }

    static bool Consume(ref int index, int count)
    {
        index += count;
        return true;
    }

    /// <summary>The template of the first symbol name in table order that the text spells at
    /// <paramref name="offset"/>, with <paramref name="offset"/> moved to the name's last character. None when no
    /// name matches (offset unchanged) or when the matching entry's template is gone (offset moved all the same).</summary>
    public SceneNode? MatchSymbol(string text, ref int offset, int textLength)
    {
        if (!IsAlive(altas)) return null;
        var names = altas!.GetMatchNames();
        int left = Math.Min(textLength, text.Length) - offset;
        char first = text[offset];
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name) || name.Length > left || name[0] != first) continue;
            if (!text.AsSpan(offset, name.Length).SequenceEqual(name)) continue;
            offset += name.Length - 1;
            return altas.onMatch(name);
        }
        return null;
    }
}
