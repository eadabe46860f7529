using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Assets;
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

    // The operation found on the target, kept until the target's components change (a press of a
    // cockpit button every frame finds it once, and allocates nothing).
    [NonSerialized] private Action? _call;
    [NonSerialized] private Component? _component;
    [NonSerialized] private SceneObject? _resolvedTarget;
    [NonSerialized] private int _targetVersion;
    [NonSerialized] private SceneObject? _argumentObject;
    [NonSerialized] private int _argumentVersion;

    public void Invoke(Log? log)
    {
        if (!SceneObject.Exists(Target)) return;
        // The behaviour it reached was taken off its object since (a lesson that ended): as with a
        // destroyed target, there is nothing left to call.
        if (!IsResolved() && ComponentTakenOff()) return;
        try
        {
            if (!IsResolved()) Resolve(Target!);
        }
        catch (Exception e)
        {
            log?.Error($"Widget call {Call} on '{Target?.Name}' failed: {e.GetType().Name}: {e.Message}");
            return;
        }
        try
        {
            _call!();
        }
        catch (Exception e)
        {
            // A fault inside the operation: where it happened goes with it.
            var fault = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            log?.Error($"Widget call {Call} on '{Target?.Name}' failed: {fault.GetType().Name}: {fault.Message}\n{fault.StackTrace}");
        }
    }

    /// <summary>Finds the operation now (a widget does so when it wakes, so its first use allocates nothing); a fault waits for the call that reports it.</summary>
    public void Prepare()
    {
        if (!SceneObject.Exists(Target) || IsResolved()) return;
        try
        {
            Resolve(Target!);
        }
        catch (Exception)
        {
            _call = null;
        }
    }

    private static readonly MethodInfo BindTyped = typeof(UiBinding).GetMethod(nameof(BindTypedArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    // A typed delegate over the argument, so that a call passes it without boxing it again: made here
    // for the numbers and yes/no values files write, and through the shared code of classes for a class.
    [UnconditionalSuppressMessage("Trimming", "IL2060:MakeGenericMethod", Justification = "The typed binder asks nothing of its argument's type.")]
    [UnconditionalSuppressMessage("AOT", "IL3050:RequiresDynamicCode", Justification = "Made only for classes, whose code the binder shares in a native build.")]
    private static Action BindArgument(MethodInfo method, Component comp, Type parameter, object? arg)
    {
        if (method.ReturnType == typeof(void))
        {
            if (parameter == typeof(bool)) return BindTypedArgument(method, comp, (bool)arg!);
            if (parameter == typeof(int)) return BindTypedArgument(method, comp, (int)arg!);
            if (parameter == typeof(float)) return BindTypedArgument(method, comp, (float)arg!);
            if (!parameter.IsValueType)
            {
                try
                {
                    return (Action)BindTyped.MakeGenericMethod(parameter).Invoke(null, [method, comp, arg])!;
                }
                catch (NotSupportedException)
                {
                    // No typed delegate on this platform: the reflective call below does the same.
                }
            }
        }
        var args = new[] { arg };
        return () => method.Invoke(comp, args);
    }

    private static Action BindTypedArgument<T>(MethodInfo method, Component comp, T arg)
    {
        var typed = method.CreateDelegate<Action<T>>(comp);
        return () => typed(arg);
    }

    private bool ComponentTakenOff()
    {
        if (_component is not { IsRemoved: true } || !ReferenceEquals(_resolvedTarget, Target)) return false;
        var type = _component.GetType();
        foreach (var c in Target!.Components)
        {
            if (c.GetType() == type && !c.IsRemoved) return false;
        }
        return true;
    }

    private bool IsResolved() =>
        _call != null && ReferenceEquals(_resolvedTarget, Target) && _targetVersion == Target!.ComponentsVersion
        && _component is { IsRemoved: false }
        && (_argumentObject == null || _argumentVersion == _argumentObject.ComponentsVersion);

    private void Resolve(SceneObject target)
    {
        _call = null;
        var dot = Call.LastIndexOf('.');
        if (dot <= 0) throw new InvalidOperationException($"\"{Call}\" is not of the form Type.Operation.");
        var typeName = Call[..dot];
        var op = Call[(dot + 1)..];
        Component? comp = null;
        foreach (var c in target.Components)
        {
            if (c.GetType().Name == typeName && !c.IsRemoved) { comp = c; break; }
        }
        if (comp == null) throw new InvalidOperationException($"'{target.Name}' has no {typeName}.");
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = EngineAssemblies.Kept(comp.GetType()).GetMethods(flags).FirstOrDefault(m => m.Name == op && m.GetParameters().Length == (HasArgument ? 1 : 0))
            ?? throw new MissingMethodException($"{typeName} has no operation {op} taking {(HasArgument ? "one argument" : "no arguments")}.");
        SceneObject? argumentObject = null;
        Action call;
        if (!HasArgument)
        {
            call = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(comp) : () => method.Invoke(comp, null);
        }
        else
        {
            var pt = method.GetParameters()[0].ParameterType;
            var arg = Argument;
            if (arg != null && !pt.IsInstanceOfType(arg))
            {
                if (arg is SceneObject so && typeof(Component).IsAssignableFrom(pt))
                {
                    argumentObject = so;
                    arg = so.GetComponent(pt);
                }
                else arg = Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
            }
            call = BindArgument(method, comp, pt, arg);
        }
        _component = comp;
        _resolvedTarget = target;
        _targetVersion = target.ComponentsVersion;
        _argumentObject = argumentObject;
        _argumentVersion = argumentObject?.ComponentsVersion ?? 0;
        _call = call;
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

    /// <summary>Finds every wired operation ahead of its first use.</summary>
    public void Prepare()
    {
        foreach (var b in Bindings) b.Prepare();
    }
}
