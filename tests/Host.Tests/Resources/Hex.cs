/*
 * Converts between bytes and spaced hex text, so that what Show prints Parse reads back.
 */
namespace Host.Tests.Resources;

static class Hex
{
    /// <summary>"00 03 61" → bytes.</summary>
    public static byte[] Parse(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string Show(byte[] bytes) => BitConverter.ToString(bytes).Replace('-', ' ');
}
