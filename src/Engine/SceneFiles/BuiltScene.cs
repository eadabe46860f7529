using System.Reflection;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.SceneFiles;

/// <summary>
/// The objects of a scene file, built and wired but not yet part of a running scene: nothing has
/// woken. <see cref="Activate"/> replaces the running scene with them.
/// </summary>
public sealed class BuiltScene
{
    private static readonly FieldInfo[] EnvironmentFields = typeof(SceneSettings).GetFields(BindingFlags.Instance | BindingFlags.Public);

    internal BuiltScene(string name, string file, IReadOnlyList<SceneObject> roots, SceneSettings environment, IReadOnlyDictionary<string, SceneObject> templates)
    {
        Name = name;
        File = file;
        Roots = roots;
        Environment = environment;
        Templates = templates;
    }

    public string Name { get; }

    public string File { get; }

    public IReadOnlyList<SceneObject> Roots { get; }

    public SceneSettings Environment { get; }

    /// <summary>The prefabs the scene names as templates ({prefab: NAME}); never part of the scene.</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates { get; }

    /// <summary>Tears down the running scene, adds these objects and wakes them.</summary>
    public Scene Activate(Runtime runtime, int buildIndex)
    {
        var scene = runtime.BeginScene(Name, buildIndex);
        foreach (var f in EnvironmentFields) f.SetValue(scene.Environment, f.GetValue(Environment));
        foreach (var root in Roots) runtime.AddToScene(root);
        runtime.FinishSceneBuild();
        return scene;
    }
}
