using Engine.Rendering;
using Game.Ambient;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Ambient;

/// <summary>A forest fire goes out when the water falls on it (the missions workshop's fire goal).</summary>
public sealed class FireDousingTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Load("MissionLab", s => s.SetInt("Plane", 0));

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_water_curtain_over_the_fire_fades_its_flames_and_raises_drifting_smoke_from_each()
    {
        _h.Frame();
        var dousing = _h.Get<FireDousing>("ForestFire");
        var flames = _h.Get<ParticleEmitter>("ForestFire/Fire1");
        Assert.False(dousing.Doused);
        Assert.False(_h.Get<FireFade>("ForestFire/Fire1").destroyEnabled);
        // The smoke is made with the fire and kept hidden, so the frame the water falls copies nothing.
        var made = _h.Scene.RootObjects.Where(o => o.Name == "FireSmoke").ToList();
        Assert.Equal(5, made.Count);
        Assert.All(made, o => Assert.False(o.ActiveInHierarchy));
        _h.Run(1f);
        Assert.Equal(1f, flames.MaterialTint(1).a);

        // Every ring flown: the aircraft comes over the fire.
        GameplayControl.rings = 0;
        _h.Object("Aircraft0").Node.Position = _h.Object("ForestFire").Node.Position + new Vec3(0f, 60f, 0f);
        Assert.True(_h.RunUntil(() => dousing.Doused, 1f), "the water fell on the fire");
        _h.Frame();
        var smokes = _h.Scene.RootObjects.Where(o => o.Name == "FireSmoke").ToList();
        Assert.Equal(made, smokes);
        Assert.All(smokes, o => Assert.True(o.ActiveInHierarchy));
        // Fire1 (size 5) gets smoke in proportion to the template's 1.6.
        var first = smokes.OrderBy(o => Vec3.Distance(o.Node.Position, flames.Node.Position)).First();
        Assert.Equal(1.6f * 5f / 1.6f, first.Node.Find("Smoke")!.SceneObject.GetComponent<ParticleEmitter>()!.size, 3);
        _h.Run(2f);
        Assert.InRange(flames.MaterialTint(1).a, 0.3f, 0.5f);
        // The smoke of the fire (the first material) stays.
        Assert.Equal(1f, flames.MaterialTint(0).a);
    }
}
