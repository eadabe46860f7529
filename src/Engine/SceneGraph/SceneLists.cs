using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneGraph;

/// <summary>
/// Makes the <c>List&lt;T&gt;</c> that a scene file's list is read into, or that a copied object's list
/// of references is copied into. A native build makes no code while it runs: a list of a class is made
/// through the code every class shares, and a list of a struct only when it is one of the lists named
/// here, compiled ahead of time.
/// </summary>
public static class SceneLists
{
    private static readonly Dictionary<Type, Func<IList>> OfStructs = new()
    {
        [typeof(List<bool>)] = static () => new List<bool>(),
        [typeof(List<int>)] = static () => new List<int>(),
        [typeof(List<float>)] = static () => new List<float>(),
        [typeof(List<Vec2>)] = static () => new List<Vec2>(),
        [typeof(List<Vec3>)] = static () => new List<Vec3>(),
        [typeof(List<Quat>)] = static () => new List<Quat>(),
        [typeof(List<Color4>)] = static () => new List<Color4>(),
        [typeof(List<MaterialColor>)] = static () => new List<MaterialColor>(),
    };

    private static readonly MethodInfo OfClass = typeof(SceneLists).GetMethod(nameof(NewListOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>True when <paramref name="listType"/> (a <c>List&lt;T&gt;</c>) can be made here, in a native build too.</summary>
    public static bool CanMake(Type listType) => OfStructs.ContainsKey(listType) || !listType.GetGenericArguments()[0].IsValueType;

    /// <summary>A new empty <paramref name="listType"/>; see <see cref="CanMake"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2060:MakeGenericMethod", Justification = "The maker asks nothing of its class.")]
    [UnconditionalSuppressMessage("AOT", "IL3050:RequiresDynamicCode", Justification = "Made only for classes, whose list code is shared in a native build; structs are made from the table.")]
    public static IList New(Type listType)
    {
        if (OfStructs.TryGetValue(listType, out var make)) return make();
        var element = listType.GetGenericArguments()[0];
        if (element.IsValueType) throw new NotSupportedException($"A List<{element.Name}> cannot be made: name it in {nameof(SceneLists)}, or make {element.Name} a class.");
        return (IList)OfClass.MakeGenericMethod(element).Invoke(null, null)!;
    }

    private static IList NewListOf<T>() where T : class => new List<T>();
}
