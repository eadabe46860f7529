using System.ComponentModel.DataAnnotations;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.SceneFiles;

/// <summary>A public field or settable property that a scene file may set, by its exact name.</summary>
internal sealed class SettableMember
{
    private static readonly Dictionary<Type, Dictionary<string, SettableMember>> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SettableMember(FieldInfo f)
    {
        _field = f;
        Name = f.Name;
        Type = f.FieldType;
        IsRunTimeState = f.IsDefined(typeof(NonSerializedAttribute), false);
        Range = f.GetCustomAttribute<RangeAttribute>();
    }

    private SettableMember(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Range = p.GetCustomAttribute<RangeAttribute>();
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Marked [NonSerialized]: run-time state that files do not set.</summary>
    public bool IsRunTimeState { get; }

    /// <summary>The values a number may take ([Range(min, max)] on the member), or null for any.</summary>
    public RangeAttribute? Range { get; }

    /// <summary>Why a number is out of <see cref="Range"/>, or null when it is inside (or no number).</summary>
    public string? OutOfRange(object? value)
    {
        if (Range == null || value is not IConvertible c || value is string or bool) return null;
        var v = c.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
        var min = Convert.ToDouble(Range.Minimum, System.Globalization.CultureInfo.InvariantCulture);
        var max = Convert.ToDouble(Range.Maximum, System.Globalization.CultureInfo.InvariantCulture);
        if (v >= min && v <= max) return null;
        var f = System.Globalization.CultureInfo.InvariantCulture;
        return $"{v.ToString(f)} is out of range ({min.ToString(f)} to {max.ToString(f)})";
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private const DynamicallyAccessedMemberTypes Settable = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    public static SettableMember? Find([DynamicallyAccessedMembers(Settable)] Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var members)) Cache[type] = members = Collect(type);
            return members.GetValueOrDefault(name);
        }
    }

    private static Dictionary<string, SettableMember> Collect([DynamicallyAccessedMembers(Settable)] Type type)
    {
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
            members.TryAdd(p.Name, new SettableMember(p));
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            // A field hides a property of the same name in a base class; the most derived wins.
            if (!members.TryGetValue(f.Name, out var existing) || existing._property != null) members[f.Name] = new SettableMember(f);
        }
        return members;
    }
}
