/*
 * Selects whether a URL load yields bytes, text or a texture.
 */
namespace Host.Resources;

public enum UrlAssetType
{
    Bytes = 0,
    Text = 1,
    Texture = 2,
}
