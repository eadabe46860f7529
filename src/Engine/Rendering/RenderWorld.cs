using Engine.Loop;
using Engine.Scenery;

namespace Engine.Rendering;

/// <summary>
/// What a running game has to draw, kept up to date by the drawable components as they are
/// enabled and disabled, so the renderer never searches the scene. One per runtime.
/// </summary>
public sealed class RenderWorld
{
    // Sized up front for what a level turns on and off in flight (streaks, smoke, the landing
    // markers): showing one allocates nothing.
    public readonly List<Camera> Cameras = new(8);
    public readonly List<MeshRenderer> Meshes = new(256);
    public readonly List<SpriteRenderer> Sprites = new(64);
    public readonly List<ParticleEmitter> Emitters = new(64);
    public readonly List<Terrain> Terrains = new();
    public readonly List<IStaticPiece> Pieces = new();
    public readonly List<Forest> Forests = new();

    /// <summary>Counts additions and removals of terrains, pieces (runways) and forests (the static world).</summary>
    public int StaticVersion;

    /// <summary>Adds or removes a piece of the static world and tells the renderer to rebuild it.</summary>
    public void SetStatic<T>(List<T> list, T item, bool present)
    {
        if (present) list.Add(item);
        else list.Remove(item);
        StaticVersion++;
    }

    /// <summary>Takes a drawable off its list by reference (no equality comparer made on a first use in flight).</summary>
    public static void Drop<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    public static RenderWorld Of(Runtime runtime)
    {
        var w = runtime.GetService<RenderWorld>();
        if (w != null) return w;
        w = new RenderWorld();
        runtime.SetService(w);
        return w;
    }
}
