/*
 * Checks that Application.OpenURL hands only absolute http and https addresses to urlOpener, here
 * a list that stands in for the system handler.
 */
using Engine;

namespace Engine.Tests.Core;

public class OpenUrlTests
{
    /// <summary>
    /// A null result means the opener must not be called. Accepted addresses arrive normalised:
    /// lower-case scheme, space as %20.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/download?x=1", "https://example.com/download?x=1")]
    [InlineData("HTTP://example.com/a b", "http://example.com/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("example.com", null)]
    public void Only_absolute_web_addresses_reach_the_system_handler(string url, string? opened)
    {
        new HeadlessRunner();
        var seen = new List<string>();
        Application.urlOpener = seen.Add;
        Application.OpenURL(url);
        Assert.Equal(opened == null ? [] : new[] { opened }, seen);
    }
}
