using System.Text;

namespace Host.Boot;

public static class UrlUtil
{
    /// <summary>The parts in order, with one "/" between each two unless the text so far already ends with one.</summary>
    public static string Combineurl(string[] parts)
    {
        var url = new StringBuilder();
        for (int i = 0; i < parts.Length; i++)
        {
            url.Append(parts[i]);
            if (i < parts.Length - 1 && (url.Length == 0 || url[^1] != '/')) url.Append('/');
        }
        return url.ToString();
    }
}
