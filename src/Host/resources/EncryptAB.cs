using System.Text;

namespace Host.Resources;

/// <summary>The repeating-key XOR scrambling that built-in bundles may carry; the key is fixed by the first call.</summary>
public static class EncryptAB
{
    static byte[]? bKeys;

    public static void encrypt(byte[] bytes, string key)
    {
        var k = bKeys ??= Encoding.ASCII.GetBytes(key);
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= k[i % k.Length];
    }

    public static void decrypt(byte[] bytes, string key) => encrypt(bytes, key);

    internal static void Forget() => bKeys = null;
}
