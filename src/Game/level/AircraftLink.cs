using Engine;

namespace Game.Level;

/// <summary>
/// The level controller's one point of contact with the aircraft: hearing its level-clear and
/// game-over requests and releasing it when the objective popup has closed.
/// </summary>
internal static class AircraftLink
{
    // The aircraft's requests are wired here once the flight controller is part of the game.
    public static void Subscribe(Core.levelEvent onLevelClear, Core.levelEvent onGameOver) { }

    public static void Unsubscribe(Core.levelEvent onLevelClear, Core.levelEvent onGameOver) { }

    public static void Release(SceneObject? player) { }
}
