namespace Engine.Animation;

/// <summary>
/// Adds named animator controllers: the game's panels, gear and popups. Every concrete class
/// implementing it in an assembly that builds on the engine is created once and asked before the
/// first look-up by name.
/// </summary>
public interface IAnimatorControllerSource
{
    IEnumerable<AnimatorController> Controllers { get; }
}
