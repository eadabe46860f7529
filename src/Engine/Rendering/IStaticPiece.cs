using Engine.Rendering.Meshes;
using Engine.SceneGraph;

namespace Engine.Rendering;

/// <summary>
/// A piece of the static world the renderer bakes into one mesh whenever the static world changes
/// (a runway): laid over the ground, with lamps that glow at night, and ground that trees keep off.
/// It enters and leaves the <see cref="RenderWorld"/> through <see cref="RenderWorld.SetStatic{T}"/>.
/// </summary>
public interface IStaticPiece
{
    /// <summary>Where the piece sits: its mesh and lamps are in this node's space.</summary>
    Node Node { get; }

    /// <summary>The piece's mesh; its lamps' positions are added to <paramref name="lamps"/>.</summary>
    MeshData Build(List<Vec3> lamps);

    /// <summary>Whether trees keep off the ground at this world point.</summary>
    bool Covers(float x, float z);

    /// <summary>Whether the level's map picture shows this world point as the piece (light grey).</summary>
    bool ShowsOnMap(float x, float z);
}
