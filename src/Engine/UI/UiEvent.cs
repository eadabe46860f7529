using System.Reflection;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// One wired call of a widget event, as scene files write it: the operation <see cref="Call"/>
/// ("Type.Operation") on the component of that type on the object at <see cref="Target"/>,
/// with an optional argument.
/// </summary>
public sealed class UiBinding
{
    public SceneObject? Target;
    public string Call = "";
    public object? Argument;
    public bool HasArgument;

    [NonSerialized] private Action<UiBinding>? _resolved;

    public void Invoke(Log? log)
    {
        try
        {
            (_resolved ??= Resolve())(this);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            log?.Error($"Widget call {Call} on '{Target?.Name}' failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}\n{e.InnerException.StackTrace}");
        }
        catch (Exception e)
        {
            log?.Error($"Widget call {Call} on '{Target?.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private Action<UiBinding> Resolve()
    {
        var dot = Call.LastIndexOf('.');
        if (dot <= 0) throw new InvalidOperationException($"\"{Call}\" is not of the form Type.Operation.");
        var typeName = Call[..dot];
        var op = Call[(dot + 1)..];
        return b =>
        {
            if (!SceneObject.Exists(b.Target)) return;
            Component? comp = null;
            foreach (var c in b.Target!.Components)
            {
                if (c.GetType().Name == typeName && !c.IsRemoved) { comp = c; break; }
            }
            if (comp == null) throw new InvalidOperationException($"'{b.Target.Name}' has no {typeName}.");
            var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var methods = comp.GetType().GetMethods(flags).Where(m => m.Name == op).ToArray();
            var method = methods.FirstOrDefault(m => m.GetParameters().Length == (b.HasArgument ? 1 : 0))
                ?? throw new MissingMethodException($"{typeName} has no operation {op} taking {(b.HasArgument ? "one argument" : "no arguments")}.");
            object?[]? args = null;
            if (b.HasArgument)
            {
                var pt = method.GetParameters()[0].ParameterType;
                var arg = b.Argument;
                if (arg != null && !pt.IsInstanceOfType(arg))
                {
                    if (arg is SceneObject so && typeof(Component).IsAssignableFrom(pt)) arg = so.GetComponent(pt);
                    else arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
                }
                args = new[] { arg };
            }
            method.Invoke(comp, args);
        };
    }
}

/// <summary>The wired calls of one widget event, run in order.</summary>
public sealed class UiEvent
{
    public List<UiBinding> Bindings { get; } = new();

    public void Invoke(Log? log = null)
    {
        foreach (var b in Bindings) b.Invoke(log);
    }
}
