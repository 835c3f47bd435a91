namespace Engine;

/// <summary>A mesh the engine makes itself, so that templates can name one without an asset.</summary>
public enum MeshShape
{
    /// <summary>No made mesh: the mesh source holds whatever mesh it was given.</summary>
    None = 0,
    /// <summary>A unit square in the node's x-y plane, centred on the node, texture coordinates 0 to 1 from its
    /// bottom-left corner.</summary>
    Quad = 1,
}
