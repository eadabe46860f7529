using Engine.Physics;
using Engine.SceneGraph;
using Game.Core;
using Game.Level;

namespace Game.Flight;

/// <summary>A volume (trigger or solid) that ends the level one second after the aircraft touches it.</summary>
public class gameOverBlock : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == Tags.Player) CallLater(nameof(gOver), 1f);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.SceneObject.Tag == Tags.Player) CallLater(nameof(gOver), 1f);
    }

    private void gOver()
    {
        GameOverReason.Report(GameOverCause.RestrictedZone);
        GameManager.GameOver = true;
    }
}
