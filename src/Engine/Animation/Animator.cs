namespace Engine.Animation;

/// <summary>
/// An animation state machine with bool parameters and named states.
/// (Skeleton: the animation layer fills in states, transitions and animated properties.)
/// </summary>
public class Animator : Component
{
    [NonSerialized] private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public virtual void SetBool(string name, bool value) => _bools[name] = value;

    public virtual bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>True when the current state on the layer is named <paramref name="stateName"/>.</summary>
    public virtual bool IsInState(string stateName, int layer = 0) => false;
}
