namespace Engine.Rendering.Meshes;

/// <summary>
/// Adds named meshes to the <see cref="MeshLibrary"/>: the game's aircraft, buildings and props.
/// Every concrete class implementing it in an assembly that builds on the engine is created once
/// and asked before the library's first look-up.
/// </summary>
public interface IMeshSource
{
    /// <summary>Adds a factory under each name; the library builds each mesh on first use.</summary>
    void Register(Dictionary<string, Func<MeshData>> meshes);
}
