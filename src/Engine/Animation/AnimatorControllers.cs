using System.Numerics;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>
/// The controllers animators name in scene files (<c>controller: Panel</c>): those of the game's
/// <see cref="IAnimatorControllerSource"/> classes and any registered in code. The building blocks
/// below make the common shapes.
/// </summary>
public static class AnimatorControllers
{
    private static readonly Dictionary<string, AnimatorController> Registry = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> Sources = new();
    private static int _scannedVersion = -1;

    public static void Register(AnimatorController controller)
    {
        lock (Registry) Registry[controller.Name] = controller;
    }

    public static AnimatorController? Find(string name)
    {
        lock (Registry)
        {
            if (Registry.TryGetValue(name, out var c)) return c;
            // An assembly loaded since the last search may bring more controllers.
            FindSources();
            return Registry.TryGetValue(name, out c) ? c : null;
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Registry)
            {
                FindSources();
                return Registry.Keys.ToArray();
            }
        }
    }

    private static void FindSources()
    {
        if (_scannedVersion == EngineAssemblies.Version) return;
        _scannedVersion = EngineAssemblies.Version;
        foreach (var source in EngineAssemblies.CreateAll<IAnimatorControllerSource>())
        {
            if (!Sources.Add(source.GetType())) continue;
            // Registered in code before the search wins over a source's controller of the same name.
            foreach (var c in source.Controllers) Registry.TryAdd(c.Name, c);
        }
        _scannedVersion = EngineAssemblies.Version;
    }

    /// <summary>Two states switched by one bool, each with its own motion.</summary>
    public static AnimatorController TwoState(string name, string parameter, bool initial, string offState, AnimationClip offClip, string onState, AnimationClip onClip)
    {
        var c = new AnimatorController(name) { DefaultState = offState };
        c.Parameters[parameter] = initial;
        c.States.Add(new AnimatorState(offState, offClip));
        c.States.Add(new AnimatorState(onState, onClip));
        c.Transitions.Add(new AnimatorTransition(offState, onState, (parameter, true)));
        c.Transitions.Add(new AnimatorTransition(onState, offState, (parameter, false)));
        c.Entries.Add(new AnimatorTransition("*", onState, (parameter, true)));
        return c;
    }

    /// <summary>The same value on all four lanes (a scale factor, an alpha, an angle).</summary>
    public static Vector4 V(float x) => new(x, x, x, x);

    public static AnimationClip Clip(float duration, bool loop, params AnimationTrack[] tracks)
    {
        var clip = new AnimationClip { Duration = duration, Loop = loop };
        clip.Tracks.AddRange(tracks);
        return clip;
    }

    public static AnimationTrack Track(AnimatedProperty property, Ease ease, bool fromCurrent, params (float, Vector4)[] keys) =>
        new() { Property = property, Ease = ease, FromCurrent = fromCurrent, Keys = keys };
}
