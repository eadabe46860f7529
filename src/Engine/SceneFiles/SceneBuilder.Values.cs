/*
 * Converts parsed YAML nodes into boxed values of a requested .NET type. RunPending passes the
 * queued field values to TryConvert, which picks a case by type and comes back to itself through
 * TryItems and TryRecord for list items and nested fields. Faults are recorded on the builder
 * while the readers go on to the next item, so one load can report several. Widget events need the
 * finished scene, as their targets are looked up among the built objects. Enum names and resolved
 * widget calls are kept in static tables that builders share, each guarded by a lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.SceneFiles;

// Turning YAML values into the field's type: numbers, text, enums, vectors, rotations, colours,
// clips, lists, records, widget events and references.
public sealed partial class SceneBuilder
{
    // One box each for the two answers a yes/no field takes.
    private static readonly object True = true;
    private static readonly object False = false;

    /// <summary>
    /// The cases are tried in order and the first that fits the type decides. A true result may
    /// carry a null value, where null is an answer the type allows, so callers test the result and
    /// not the value.
    /// </summary>
    private bool TryConvert(ContentNode node, Type type, Scope scope, ValueLabel label, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // Null ends here for a nullable type. Otherwise the inner type is read, so an int?
            // given 5 goes through the int case and yields a boxed int.
            if (IsNull(node)) return true;
            type = underlying;
        }
        // References must be taken out before the cases below, or a class that names something in
        // the scene would reach TryRecord and be read as a mapping of fields.
        if (IsReference(type)) return TryReference(node, type, scope, label, out value);
        if (type == typeof(string))
        {
            if (node is not ContentScalar s) return Wrong(scope, node, label, "text");
            // Only an unquoted null or ~ gives a null string; the quoted word "null" stays text,
            // and an empty value gives an empty string.
            value = s.IsPlain && s.Value is "null" or "~" ? null : s.Value ?? "";
            return true;
        }
        if (type == typeof(bool))
        {
            var text = Scalar(node);
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) { value = True; return true; }
            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) { value = False; return true; }
            return Wrong(scope, node, label, "true or false");
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryNumber(node, type == typeof(float), scope, label, out var d)) return false;
            value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (decimal)d;
            return true;
        }
        // bool, float and double were handled above, so what enters here is the integer types from
        // byte to ulong.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            var text = Scalar(node);
            try
            {
                // Only digits and a leading sign are accepted, so "-5" is read while "1.0", "1e3"
                // and "1,000" are refused.
                if (text != null && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                {
                    // Both branches throw OverflowException when the number does not fit: 300 for
                    // a byte ends in the catch below. Without checked, 4294967297 would wrap to 1
                    // for an int.
                    value = type == typeof(int) ? checked((int)l) : Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                    return true;
                }
            }
            catch (OverflowException)
            {
                return Wrong(scope, node, label, $"a whole number that fits a {type.Name}");
            }
            return Wrong(scope, node, label, "a whole number");
        }
        if (type.IsEnum)
        {
            var (names, values) = EnumNames(type);
            var text = Scalar(node);
            // The match is exact and case-sensitive. A number or a comma-separated pair of names
            // is not in the array, so it is refused.
            var at = text == null ? -1 : Array.IndexOf(names, text);
            if (at >= 0)
            {
                value = values[at];
                return true;
            }
            return Wrong(scope, node, label, $"one of {string.Join(", ", names)}");
        }
        if (type == typeof(Vec2))
        {
            Span<float> n = stackalloc float[4];
            if (!Numbers(node, 2, 2, scope, label, "a vector [x, y]", n)) return false;
            value = new Vec2(n[0], n[1]);
            return true;
        }
        if (type == typeof(Vec3))
        {
            if (!TryVector3(node, scope, label, out var v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(System.Numerics.Vector4))
        {
            Span<float> n = stackalloc float[4];
            if (!Numbers(node, 4, 4, scope, label, "a vector [x, y, z, w]", n)) return false;
            value = new System.Numerics.Vector4(n[0], n[1], n[2], n[3]);
            return true;
        }
        if (type == typeof(Quat))
        {
            Span<float> n = stackalloc float[4];
            // The file gives three angles rather than the four parts of a quaternion: [0, 90, 0]
            // becomes Euler(0, 90, 0).
            if (!Numbers(node, 3, 3, scope, label, "a rotation as Euler angles in degrees [x, y, z]", n)) return false;
            value = GameMath.Euler(n[0], n[1], n[2]);
            return true;
        }
        if (type == typeof(Color4))
        {
            const string colour = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]";
            // Text that is not a hex colour falls through to the next line, which reports it
            // because it is not a list either.
            if (Scalar(node) is { } hex && hex.StartsWith('#') && Color4.TryParseHex(hex, out var c)) { value = c; return true; }
            if (node is not ContentList) return Wrong(scope, node, label, colour);
            Span<float> n = stackalloc float[4];
            // Alpha is preset because Numbers writes only the slots the list has: [1, 0, 0] leaves
            // n[3] at 1 and gives an opaque red.
            n[3] = 1f;
            if (!Numbers(node, 3, 4, scope, label, colour, n)) return false;
            value = new Color4(n[0], n[1], n[2], n[3]);
            return true;
        }
        if (type == typeof(AudioClip))
        {
            // A null node means no clip, but a quoted empty name is reported.
            if (IsNull(node)) return true;
            if (Scalar(node) is not { Length: > 0 } clip) return Wrong(scope, node, label, "the name of a sound");
            value = AudioClips.Get(clip);
            return true;
        }
        if (type == typeof(UiEvent)) return TryUiEvent(node, scope, label, out value);
        // Arrays of more than one dimension do not match here; they end in TryRecord, which
        // refuses them as collections.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (!TryItems(node, element, scope, label, out var items)) return false;
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Asked before the items are read, so a list type that cannot be made gives one error
            // at the field and none for its items.
            if (!SceneLists.CanMake(type))
            {
                var element = type.GetGenericArguments()[0].Name;
                Fail(scope, node, $"{label}: a {TypeName(type)} cannot be written in a file: make {element} a class, or name its list in {nameof(SceneLists)}");
                return false;
            }
            if (!TryItems(node, type.GetGenericArguments()[0], scope, label, out var items)) return false;
            var list = SceneLists.New(type);
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        return TryRecord(node, type, scope, label, out value);
    }

    // Each enum's names and its values, boxed once, in the order the names are declared.
    private static readonly Dictionary<Type, (string[] Names, object[] Values)> Enums = new();

    /// <summary>
    /// The two arrays share their indexes, so the place of a name in the first finds its value in
    /// the second. They are handed out from the shared table and must not be changed by callers.
    /// </summary>
    private static (string[] Names, object[] Values) EnumNames(Type type)
    {
        lock (Enums)
        {
            if (Enums.TryGetValue(type, out var known)) return known;
            var names = Enum.GetNames(type);
            var values = new object[names.Length];
            for (var i = 0; i < names.Length; i++) values[i] = Enum.Parse(type, names[i]);
            return Enums[type] = (names, values);
        }
    }

    /// <summary>
    /// A null node gives an empty list, so array and list fields end up empty and not null. After a
    /// bad item the list is shorter than the file's and its indexes have shifted, so callers must
    /// drop it on false.
    /// </summary>
    private bool TryItems(ContentNode node, Type element, Scope scope, ValueLabel label, out List<object?> items)
    {
        items = new List<object?>();
        if (IsNull(node)) return true;
        if (node is not ContentList seq) return Wrong(scope, node, label, "a list [a, b, ...]");
        var ok = true;
        for (var i = 0; i < seq.Count; i++)
        {
            if (TryConvert(seq.Items[i], element, scope, label.Item(i), out var item)) items.Add(item);
            else ok = false;
        }
        return ok;
    }

    /// <summary>A plain class or struct (a value record such as a minimap target): a mapping of its fields.</summary>
    private bool TryRecord(ContentNode node, Type written, Scope scope, ValueLabel label, out object? value)
    {
        value = null;
        var type = EngineAssemblies.Kept(written);
        // A class needs a public parameterless constructor. A struct is let through without that
        // test, as reflection finds no such constructor unless the struct declares one. TryConvert
        // ends here, so types it has no case for are refused by this check.
        var settable = !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(object)
            && !typeof(IEnumerable).IsAssignableFrom(type) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);
        if (!settable)
        {
            Fail(scope, node, $"{label}: a {TypeName(type)} cannot be written in a file");
            return false;
        }
        // Null is an answer for a class only; for a struct it goes on to the next line and is
        // reported as not being a mapping.
        if (!type.IsValueType && IsNull(node)) return true;
        if (node is not ContentMap map) return Wrong(scope, node, label, $"a mapping of the fields of {type.Name}");
        // Kept as an object because a struct is boxed here: its fields must be set in this one
        // box, not in an unboxed copy. Fields the file leaves out keep what the constructor gave
        // them.
        var record = Activator.CreateInstance(type)!;
        var ok = true;
        foreach (var (k, v) in map.Entries)
        {
            var key = (k as ContentScalar)?.Value ?? "";
            var member = MemberOf(type, key, k, scope, type.Name);
            if (member == null) { ok = false; continue; }
            if (!TryConvert(v, member.Type, scope, label.Field(key), out var fieldValue)) { ok = false; continue; }
            member.Set(record, fieldValue);
        }
        // Handed out even when a field failed, so the record may be half filled and only the
        // result tells.
        value = record;
        return ok;
    }

    // ---- widget events --------------------------------------------------------------------------

    private static readonly string[] BindingKeys = { "target", "call", "arg" };

    /// <summary>
    /// A null node gives an event with no bindings, not a null event. As with records, the event is
    /// handed out even when a call in it failed.
    /// </summary>
    private bool TryUiEvent(ContentNode node, Scope scope, ValueLabel label, out object? value)
    {
        var ev = new UiEvent();
        value = ev;
        if (IsNull(node)) return true;
        if (node is not ContentList seq) return Wrong(scope, node, label, "a list of calls [{target: PATH, call: Type.Operation, arg: VALUE}]");
        var ok = true;
        for (var i = 0; i < seq.Count; i++)
        {
            var b = TryBinding(seq.Items[i], scope, label.Item(i));
            if (b != null) ev.Bindings.Add(b);
            else ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Returns null when the call cannot be bound. An unknown key is reported but does not stop the
    /// binding; the recorded error still rejects the file at the end of the load.
    /// </summary>
    private UiBinding? TryBinding(ContentNode node, Scope scope, ValueLabel label)
    {
        if (node is not ContentMap map)
        {
            Wrong(scope, node, label, "a call {target: PATH, call: Type.Operation, arg: VALUE}");
            return null;
        }
        CheckKeys(map, BindingKeys, scope, "a widget call");
        var targetNode = Value(map, "target");
        var callNode = Value(map, "call");
        if (targetNode == null || callNode == null)
        {
            Fail(scope, map, $"{label}: a widget call needs a 'target' and a 'call'");
            return null;
        }
        if (!TryReference(targetNode, typeof(SceneObject), scope, label.Field("target"), out var t) || t is not SceneObject target) return null;
        var call = Scalar(callNode);
        var dot = call?.LastIndexOf('.') ?? -1;
        // Splitting at the last dot lets the type name hold dots itself: "A.B.Open" is type "A.B"
        // and operation "Open". The tests refuse "Open" (dot is -1), ".Open" (0) and "Door." (the
        // last character).
        if (call == null || dot <= 0 || dot == call.Length - 1)
        {
            Wrong(scope, callNode, label.Field("call"), "Type.Operation");
            return null;
        }
        var argNode = Value(map, "arg");
        // The presence of the 'arg' key, whatever its value, decides whether an operation with one
        // parameter or with none is looked for.
        var arity = argNode == null ? 0 : 1;
        if (ResolveCall(call, dot, arity, scope, callNode, label) is not { } resolved) return null;
        var (type, parameter, callName) = resolved;
        var hasComponent = false;
        // The type must match exactly, so a component of a derived class does not count.
        foreach (var c in target.Components) hasComponent |= c.GetType() == type;
        if (!hasComponent)
        {
            Fail(scope, targetNode, $"{label}.target: '{PathOf(target)}' has no {type.Name} to call");
            return null;
        }
        var binding = new UiBinding { Target = target, Call = callName };
        if (argNode != null)
        {
            if (!TryArgument(argNode, parameter!, scope, label.Field("arg"), out var arg)) return null;
            binding.Argument = arg;
            binding.HasArgument = true;
        }
        return binding;
    }

    // Widget calls found before ("Type.Operation" taking this many arguments): the type, the argument's
    // type and the call's short name. Found again after new assemblies were looked through.
    private static readonly Dictionary<(string Call, int Arity), (Type Type, Type? Parameter, string Name)> Calls = new();
    /// <summary>
    /// The ComponentTypes.Version that Calls was filled under; read and written only while holding
    /// the lock on Calls.
    /// </summary>
    private static int _callsVersion = -1;

    /// <summary>The component type and operation a widget call names, or null after reporting why there is none.</summary>
    private (Type Type, Type? Parameter, string Name)? ResolveCall(string call, int dot, int arity, Scope scope, ContentNode callNode, ValueLabel label)
    {
        var version = ComponentTypes.Version;
        lock (Calls)
        {
            if (_callsVersion != version)
            {
                Calls.Clear();
                _callsVersion = version;
            }
            // Arity is part of the key because the same text can name two overloads, one with an
            // argument and one without.
            if (Calls.TryGetValue((call, arity), out var known)) return known;
        }
        var type = ComponentTypes.Find(call[..dot], out var error);
        if (type == null)
        {
            Fail(scope, callNode, $"{label}.call: {error}");
            return null;
        }
        var op = call[(dot + 1)..];
        MethodInfo? method = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Name and parameter count alone choose the method, non-public ones included; the
            // parameter's type plays no part, and the argument is converted to it afterwards.
            if (m.Name == op && m.GetParameters().Length == arity) { method = m; break; }
        }
        if (method == null)
        {
            Fail(scope, callNode, $"{label}.call: {type.Name} has no operation '{op}' taking {(arity == 0 ? "no argument" : "one argument")}");
            return null;
        }
        // Shortens a qualified type name to its last part, so "Engine.UI.Door.Open" is kept as
        // "Door.Open"; a call already in that form is reused as it is.
        var name = dot == type.Name.Length && call.StartsWith(type.Name, StringComparison.Ordinal) ? call : $"{type.Name}.{op}";
        (Type, Type?, string) found = (type, arity == 0 ? null : method.GetParameters()[0].ParameterType, name);
        // The search ran outside the lock, so two threads may both find a call and store equal
        // entries. Failures are not stored: each wrong call is searched again and reported at its
        // own place.
        lock (Calls) Calls[(call, arity)] = found;
        return found;
    }

    private bool TryArgument(ContentNode node, Type parameter, Scope scope, ValueLabel label, out object? value)
    {
        if (parameter != typeof(object)) return TryConvert(node, parameter, scope, label, out value);
        // An untyped argument keeps what the file wrote: a bool, a whole number, a number or text.
        var text = Scalar(node);
        value = text;
        if (text == null) return Wrong(scope, node, label, "a number, true/false or text");
        // The order matters, as "3" would also parse as a float. A whole number too large for an
        // int, such as 3000000000, becomes a float, and text that fits none of the three stays
        // text.
        if (bool.TryParse(text, out var b)) value = b;
        else if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) value = f;
        return true;
    }

    // ---- small readers --------------------------------------------------------------------------

    private bool Wrong(Scope scope, ContentNode node, ValueLabel label, string expected)
    {
        // Always returns false after recording the error, so callers can report and leave in one
        // statement. A list is described by its length only.
        var got = node switch
        {
            ContentScalar s => $"'{s.Value}'",
            ContentList q => $"a list of {q.Count}",
            _ => "a mapping",
        };
        Fail(scope, node, $"{label}: expected {expected}, got {got}");
        return false;
    }

    /// <summary>
    /// Turns the reflection name List`1 into a readable one, inner types included: a list of int
    /// lists is written List&lt;List&lt;Int32&gt;&gt;.
    /// </summary>
    private static string TypeName(Type type) =>
        type.IsGenericType
            ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>"
            : type.Name;

    /// <summary>
    /// Quoting is not looked at, so "5" in quotes reads as a number too. Lists and mappings give
    /// null, which the callers treat as a wrong value.
    /// </summary>
    private static string? Scalar(ContentNode node) => node is ContentScalar s ? s.Value : null;

    /// <summary>
    /// Kept apart from TryConvert so that ApplyObjectKeys can read a position, rotation or scale
    /// directly, without boxing.
    /// </summary>
    private bool TryVector3(ContentNode node, Scope scope, ValueLabel label, out Vec3 value)
    {
        Span<float> n = stackalloc float[4];
        value = default;
        if (!Numbers(node, 3, 3, scope, label, "a vector [x, y, z]", n)) return false;
        value = new Vec3(n[0], n[1], n[2]);
        return true;
    }

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> finite numbers into <paramref name="numbers"/>; each bad item is reported at its own place.</summary>
    private bool Numbers(ContentNode node, int min, int max, Scope scope, ValueLabel label, string expected, Span<float> numbers)
    {
        // The count is checked before anything is written, so i stays below max; the span must
        // have at least max slots. Slots past the end of the list are left untouched.
        if (node is not ContentList seq || seq.Count < min || seq.Count > max) return Wrong(scope, node, label, expected);
        var ok = true;
        for (var i = 0; i < seq.Count; i++)
        {
            if (TryNumber(seq.Items[i], single: true, scope, label.Item(i), out var d)) numbers[i] = (float)d;
            else ok = false;
        }
        return ok;
    }

    /// <summary>A finite number (one that also fits a float when <paramref name="single"/>); infinities and NaN are refused by name.</summary>
    private bool TryNumber(ContentNode node, bool single, Scope scope, ValueLabel label, out double number)
    {
        var text = Scalar(node);
        // Text is null for a list or mapping, which fails to parse and is reported as not a
        // number. Exponents such as 1e3 are accepted, thousands separators are not.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
        {
            // YAML's own spellings of infinity and NaN.
            var special = text?.TrimStart('+', '-').ToLowerInvariant() is ".inf" or ".nan";
            return Wrong(scope, node, label, special ? "a finite number" : "a number");
        }
        // Both tests are needed: "Infinity" and "NaN" parse as doubles, and 1e39 is a finite
        // double but would turn into infinity when narrowed to a float.
        if (double.IsFinite(number) && (!single || Math.Abs(number) <= float.MaxValue)) return true;
        return Wrong(scope, node, label, "a finite number");
    }
}
