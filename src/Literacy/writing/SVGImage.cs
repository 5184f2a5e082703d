using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The vector path filler on a stroke object: holds one outline's filled triangle mesh, in the
/// outline's own units. It draws nothing itself; the writing surface's graphics show the meshes.
/// </summary>
public sealed class SVGImage : Component
{
    public Mesh2D? mesh { get; private set; }

    /// <summary>Fills the mesh from a parsed outline; an outline that cannot be filled leaves no mesh (logged).</summary>
    public void Fill(SvgPathData? path)
    {
        mesh = null;
        if (path == null) return;
        mesh = PathFiller.Fill(path, out var error);
        if (mesh == null) Log.Error($"Stroke outline not filled: {error}");
    }
}
