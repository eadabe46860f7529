using System.Reflection;
using Desktop.Host;
using Engine.Assets;
using Engine.SceneGraph;

namespace Desktop.Tests.Architecture;

/// <summary>
/// The shipped Linux program is compiled to native code, where the engine cannot read what an
/// assembly references nor make code while it runs: the host names its assemblies, and every list a
/// scene file can write is one that build can make.
/// </summary>
public class NativeBuildTests
{
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    [Fact]
    public void The_program_names_every_assembly_its_references_reach_that_builds_on_the_engine()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>([typeof(Program).Assembly]);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            if (!EngineAssemblies.BuildsOn(asm) || !found.Add(asm.GetName().Name!)) continue;
            foreach (var name in asm.GetReferencedAssemblies()) queue.Enqueue(Assembly.Load(name));
        }
        var named = new SortedSet<string>(ProgramAssemblies.All.Append(EngineAssembly).Select(a => a.GetName().Name!), StringComparer.Ordinal);
        Assert.Equal(["Engine", "Game", "IslandFlight"], found);
        Assert.Equal(found, named);
    }

    [Fact]
    public void Every_list_a_scene_file_can_write_in_the_program_is_one_the_native_build_can_make()
    {
        var lists = new SortedSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        var seen = new HashSet<Type>();
        var own = ProgramAssemblies.All.Append(EngineAssembly).ToHashSet();
        void Visit(Type type, string where)
        {
            if (!seen.Add(type)) return;
            if (type.IsArray)
            {
                Visit(type.GetElementType()!, where + "[]");
                return;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                lists.Add(type.GetGenericArguments()[0].Name);
                if (!SceneLists.CanMake(type)) faults.Add($"{where}: a List<{type.GetGenericArguments()[0].Name}>");
                Visit(type.GetGenericArguments()[0], where + "[]");
                return;
            }
            if (!own.Contains(type.Assembly)) return;
            // What a file may set: public fields that are not run-time state, public settable properties.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false)) Visit(f.FieldType, $"{type.Name}.{f.Name}");
            }
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) Visit(p.PropertyType, $"{type.Name}.{p.Name}");
            }
        }
        foreach (var asm in own)
        {
            foreach (var t in EngineAssemblies.TypesOf(asm))
            {
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) Visit(t, t.Name);
            }
        }
        // The walk reaches lists of classes and of structs (the materials' colours).
        Assert.Contains("SceneObject", lists);
        Assert.Contains("MaterialColor", lists);
        Assert.True(faults.Count == 0, "lists the native build cannot make:\n" + string.Join("\n", faults));
    }
}
