/*
 * Advances the enabled animators, which add and remove themselves as they are enabled and
 * disabled; slots emptied during a pass are closed up only after it.
 */
using Engine.Loop;

namespace Engine.Animation;

/// <summary>Advances every live animator once per frame, after the late updates, on game or unscaled time.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    public static AnimationSystem Of(Runtime rt) => rt.GetService<AnimationSystem>() ?? rt.AddSystem(new AnimationSystem());

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = _animators.IndexOf(a);
        if (i < 0) return;
        // Blanking the slot keeps the other indices steady, so a removal in the middle of a pass
        // makes no animator miss its turn.
        _animators[i] = null;
        _holes = true;
    }

    public override void LateFrame()
    {
        var clock = Runtime.Clock;
        // Animators added during the pass land beyond this count and wait for the next one.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(a.RunsUnscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
            }
            catch (Exception e)
            {
                // A fault is logged per animator, so the rest still advance.
                Runtime.Log.BehaviourFault(a, "animation", e);
            }
        }
        if (_holes)
        {
            _animators.RemoveAll(static a => a == null);
            _holes = false;
        }
    }
}
