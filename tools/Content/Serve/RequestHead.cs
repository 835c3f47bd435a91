/*
 * Turns the text of one request head into the values the server answers by. Parse checks the
 * request line, then the headers, then the path, and the first fault ends it with a status and a
 * reason in place of a head. Of the headers, only those that set the body's length or the
 * connection's fate are interpreted; the others just need a valid name. No state is kept between
 * calls.
 */
namespace Content.Serve;

/// <summary>A parsed request head: what the server answers to, or the status of a malformed one.</summary>
sealed record RequestHead(string method, string target, string path, long contentLength, bool keepAlive)
{
    /// <summary>The head, or the status and reason to refuse it with.</summary>
    public readonly record struct Parsed(RequestHead? head, int status, string? reason);

    public static Parsed Parse(string text)
    {
        // The text must end in CR LF CR LF, as HeadReader ensures; cutting those four characters
        // leaves no empty lines after the headers.
        var lines = text[..^4].Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || !IsToken(parts[0])) return Refuse(400, "not a request line");
        var (method, target, version) = (parts[0], parts[1], parts[2]);
        if (!target.StartsWith('/')) return Refuse(400, "the target is not a path");
        if (version is not ("HTTP/1.1" or "HTTP/1.0"))
            return version.Length == 8 && version.StartsWith("HTTP/") && char.IsAsciiDigit(version[5]) && version[6] == '.' && char.IsAsciiDigit(version[7])
                ? Refuse(505, $"version {version}")
                : Refuse(400, "no HTTP version");

        long length = 0;
        bool lengthSeen = false, keepAlive = version == "HTTP/1.1";
        foreach (var line in lines.AsSpan(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0 || !IsToken(line.AsSpan(0, colon))) return Refuse(400, "a header line without a name");
            var name = line.AsSpan(0, colon);
            var value = line[(colon + 1)..].Trim(' ', '\t');
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                // The digit check keeps out a sign, which TryParse would take, and TryParse fails
                // beyond the range of long. A repeated header passes only with the same number: 5
                // and 5 give 5, 5 and 6 are refused.
                if (value.Length == 0 || !value.All(char.IsAsciiDigit) || !long.TryParse(value, out var n) || lengthSeen && n != length)
                    return Refuse(400, "a bad Content-Length");
                (length, lengthSeen) = (n, true);
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
                return Refuse(501, "a transfer coding");
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                foreach (var option in value.Split(',', StringSplitOptions.TrimEntries))
                    if (option.Equals("close", StringComparison.OrdinalIgnoreCase)) keepAlive = false;
                    else if (option.Equals("keep-alive", StringComparison.OrdinalIgnoreCase)) keepAlive = true;
            }
        }

        // The query is cut before decoding, so an escaped question mark stays in the path:
        // /a%3Fb?c gives /a?b.
        var path = Decode(target.Split('?')[0]);
        if (path == null) return Refuse(400, "a bad percent escape in the path");
        if (path.Any(char.IsControl)) return Refuse(400, "a control character in the path");
        return new Parsed(new RequestHead(method, target, path, length, keepAlive), 0, null);
    }

    /// <summary>The percent-decoded path; none when an escape is not two hex digits.</summary>
    static string? Decode(string path)
    {
        // UnescapeDataString leaves a broken escape as it stands, so each is checked first: in
        // /a%4 the percent sign is at 2, and 2 + 2 reaches the length 4.
        for (int i = path.IndexOf('%'); i >= 0; i = path.IndexOf('%', i + 1))
            if (i + 2 >= path.Length || !char.IsAsciiHexDigit(path[i + 1]) || !char.IsAsciiHexDigit(path[i + 2])) return null;
        return Uri.UnescapeDataString(path);
    }

    static bool IsToken(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && !"!#$%&'*+-.^_`|~".Contains(c)) return false;
        return s.Length > 0;
    }

    static Parsed Refuse(int status, string reason) => new(null, status, reason);
}
