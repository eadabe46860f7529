using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.SceneFiles;
using Engine.UI;

namespace Engine.Loop;

/// <summary>
/// The order of one frame, written down once. <see cref="Runtime.Frame"/> runs:
/// <list type="number">
/// <item>the clock's new frame;</item>
/// <item>every system's <see cref="EngineSystem.BeginFrame"/>: the scene loader (a load whose time
/// is up switches the scene), input (the devices are read), the UI (this frame's pointer events go
/// to the widgets, which call their bound operations), the immediate-mode GUI (last frame's commands
/// are cleared);</item>
/// <item>0 to n fixed steps of <see cref="FrameClock.FixedDeltaTime"/>, each: pending starts, every
/// behaviour's physics step, then the physics world's step (bodies move; trigger and collision
/// callbacks run);</item>
/// <item>pending starts, every behaviour's frame update, the due delayed calls, the step routines,
/// then every system's <see cref="EngineSystem.AfterFrame"/>;</item>
/// <item>every behaviour's late update, then every system's <see cref="EngineSystem.LateFrame"/>:
/// animation (animators pose their objects), the UI (layout over the new poses), audio;</item>
/// <item>the end of the frame: timed and asked-for removals take effect, the settings are saved
/// when they changed, a pending scene switch happens.</item>
/// </list>
/// After <see cref="Runtime.Frame"/> the host draws and runs the GUI pass (<see cref="Runtime.RunGuiPass"/>).
/// Systems run in the order of <see cref="Systems"/>, whenever each was first used; other systems
/// (a test's, the game's) run after them in the order they were added.
/// </summary>
public static class FrameOrder
{
    public static IReadOnlyList<Type> Systems { get; } = new[]
    {
        typeof(SceneLoader),
        typeof(InputState),
        typeof(AnimationSystem),
        typeof(UiSystem),
        typeof(GuiSystem),
        typeof(PhysicsWorld),
        typeof(AudioSystem),
    };

    /// <summary>The place of a system in the frame: its index in <see cref="Systems"/>, or after all of them.</summary>
    public static int RankOf(EngineSystem system)
    {
        var type = system.GetType();
        for (var i = 0; i < Systems.Count; i++)
        {
            if (Systems[i].IsAssignableFrom(type)) return i;
        }
        return Systems.Count;
    }
}
