using Engine.Rendering.Meshes;

namespace Game.Art;

/// <summary>The game's own meshes in the engine's mesh library: the aircraft, the airport's buildings, the mission props, the landmarks.</summary>
internal sealed class GameMeshes : IMeshSource
{
    public void Register(Dictionary<string, Func<MeshData>> meshes)
    {
        AircraftMeshes.Register(meshes);
        BuildingMeshes.Register(meshes);
        PropMeshes.Register(meshes);
        LandmarkMeshes.Register(meshes);
    }
}
