using Engine;
using Engine.UI;

namespace Host.UI;

public partial class UIText
{
    /// <summary>One placed glyph or symbol of a text pass.</summary>
    public sealed class LineObject
    {
        /// <summary>True for a glyph, false for a symbol.</summary>
        public bool font;
        /// <summary>Text index of the glyph; for a symbol, of the last character of its name.</summary>
        public int index;
        /// <summary>Pen position; after alignment the final local x.</summary>
        public float x;
        /// <summary>Line position downward from the first baseline; after alignment the final local y of the baseline.</summary>
        public float y;
        /// <summary>The glyph's width, or the symbol template's rectangle width.</summary>
        public float width;
        public float height;
        /// <summary>How far the line drops for the tallest symbol in it.</summary>
        public float yOffset;
        /// <summary>The symbol's template (symbols only).</summary>
        public SceneNode? templateNode;
        /// <summary>The glyph quad (glyphs only).</summary>
        public readonly UIVertex[] verts = new UIVertex[4];
        /// <summary>The underline or strike quad, or none.</summary>
        public UIVertex[]? effects;

        // Kept across passes so that a refill of the same text allocates nothing.
        internal UIVertex[]? effectQuad;
    }
}
