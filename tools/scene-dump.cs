#:project ../src/Game/Game.csproj
#:property PublishAot=false
// Prints every object a scene file builds, as the loader leaves it: each object's path, name, tag,
// active flag and pose, and each component's type, enabled flag and every public value (references
// as the path of what they point at, widget events as their calls), then the same for the scene's
// prefab templates. Two dumps of a scene before and after a change to its files show whether the
// change kept what the game builds:
//
//   dotnet run tools/scene-dump.cs -- Menu Level5 > after.txt     (no names: every scene of content/)
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Assets;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.UI;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
GC.KeepAlive(typeof(Game.Core.Tags).Assembly); // the game's components are found in the assemblies that are loaded

var root = ContentLocator.Root;
var names = args.Length > 0 ? args : Directory.GetFiles(Path.Combine(root, "scenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;
var output = new StringBuilder();
foreach (var name in names)
{
    output.Append("scene ").Append(name).Append('\n');
    BuiltScene scene;
    try
    {
        scene = SceneFile.Load(root, name!);
    }
    catch (SceneFileException e)
    {
        output.Append("  refused: ").Append(e.Message).Append('\n');
        continue;
    }
    output.Append("  environment ").Append(Value(scene.Environment, 0)).Append('\n');
    foreach (var r in scene.Roots) Dump(r, "", output);
    foreach (var (templateName, template) in scene.Templates.OrderBy(t => t.Key, StringComparer.Ordinal))
    {
        output.Append("  template ").Append(templateName).Append('\n');
        Dump(template, "{" + templateName + "}/", output);
    }
}
Console.Out.Write(output.ToString());
return 0;

static void Dump(SceneObject obj, string parentPath, StringBuilder output)
{
    var path = parentPath + obj.Name;
    var n = obj.Node;
    output.Append("  object ").Append(path).Append(" tag=").Append(obj.Tag).Append(" active=").Append(obj.ActiveSelf)
        .Append(" position=").Append(n.LocalPosition).Append(" euler=").Append(n.LocalEulerAngles).Append(" scale=").Append(n.LocalScale).Append('\n');
    foreach (var c in obj.Components)
    {
        output.Append("    ").Append(c.GetType().FullName).Append(" enabled=").Append(c.Enabled).Append('\n');
        foreach (var (memberName, value) in Members(c))
            output.Append("      ").Append(memberName).Append(" = ").Append(Value(value, 0)).Append('\n');
    }
    for (var i = 0; i < n.ChildCount; i++) Dump(n.GetChild(i).SceneObject, path + "/", output);
}

// The values a file may set: public fields and public settable properties.
static IEnumerable<(string, object?)> Members(object target)
{
    var type = target.GetType();
    foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.Name, StringComparer.Ordinal))
    {
        if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
        object? v;
        try { v = p.GetValue(target); } catch (TargetInvocationException e) { v = "throws " + e.InnerException?.GetType().Name; }
        yield return (p.Name, v);
    }
    foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.Name, StringComparer.Ordinal))
    {
        if (f.IsInitOnly && !IsCollection(f.FieldType)) continue;
        yield return (f.Name, f.GetValue(target));
    }
}

static bool IsCollection(Type t) => t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t);

static string PathOf(SceneObject o)
{
    var path = o.Name;
    for (var p = o.Node.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
    return path;
}

static string Value(object? v, int depth)
{
    switch (v)
    {
        case null: return "null";
        case string s: return "\"" + s + "\"";
        case float f: return f.ToString("R", CultureInfo.InvariantCulture);
        case double d: return d.ToString("R", CultureInfo.InvariantCulture);
        case SceneObject o: return "object " + PathOf(o);
        case Node node: return "node " + PathOf(node.SceneObject);
        case Component c: return c.GetType().Name + " of " + PathOf(c.SceneObject);
        case UiEvent e: return "[" + string.Join(", ", e.Bindings.Select(b => $"{(b.Target == null ? "null" : PathOf(b.Target))} {b.Call}{(b.HasArgument ? " " + Value(b.Argument, depth + 1) : "")}")) + "]";
        case IEnumerable list when depth < 4: return "[" + string.Join(", ", list.Cast<object?>().Select(x => Value(x, depth + 1))) + "]";
    }
    var type = v.GetType();
    if (type.IsPrimitive || type.IsEnum || depth >= 4) return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
    var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
    // Maths values print themselves; value records are written field by field.
    if (type.Namespace == "Engine.Core" || fields.Length == 0) return Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
    return "{" + string.Join(", ", fields.OrderBy(f => f.Name, StringComparer.Ordinal).Select(f => f.Name + ": " + Value(f.GetValue(v), depth + 1))) + "}";
}
