using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;
using Game.Flight;
using Game.Missions;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>
/// The missions workshop scene (content/scenes/MissionLab.yaml) loaded headless, with a probe that
/// stands in for an airframe: a small body tagged "Body" that flies straight through whatever it is
/// put in front of.
/// </summary>
internal sealed class MissionLab : IDisposable
{
    public readonly GameHarness Game;

    public MissionLab(Action<Engine.Settings.SettingsStore>? settings = null)
    {
        Game = GameHarness.Load("MissionLab", settings);
        Route = Game.Get<TotalCheckPoints>("Route");
    }

    public TotalCheckPoints Route { get; }

    public SceneObject Ring(int index) => Game.Object("Route/Ring" + index);

    public RingScript RingScript(int index) => Game.Get<RingScript>("Route/Ring" + index);

    public Color4 RingColour(int index) => Game.Get<Engine.Rendering.SpriteRenderer>("Route/Ring" + index).color;

    private PhysicsBody? _probe;

    /// <summary>Sends an airframe-tagged probe straight through the object, along its forward axis.</summary>
    public void FlyThrough(SceneObject target, string tag = AirplaneControl.AirframeTag)
    {
        if (_probe == null || _probe.SceneObject.Tag != tag)
        {
            _probe = Movers.Add(Game, "Probe-" + tag, tag, new Vec3(0f, 500f, -3000f), Vec3.Zero, size: 2f);
            Game.Frame();
        }
        var forward = target.Node.Forward;
        _probe.Node.Position = target.Node.Position - forward * 30f;
        _probe.Velocity = forward * 120f;
        Game.Run(0.6f);
        // Parked far away, so the next pass begins outside every volume.
        _probe.Velocity = Vec3.Zero;
        _probe.Node.Position = new Vec3(0f, 500f, -3000f);
        Game.Frames(2);
    }

    public void Dispose() => Game.Dispose();
}
