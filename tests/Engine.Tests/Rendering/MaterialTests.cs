/*
 * Checks how materials hold named colours and how a camera maps world points to the screen. The
 * first test goes the whole way from YAML through the scene loader to a live emitter and a spawned
 * copy, in a folder and runtime that the content fixture supplies and Dispose clears up. The other
 * two build a material, an emitter or a camera in code and need no files.
 */
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tests.SceneFiles;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly ContentFixture _content = new("Start", "Camp");

    public void Dispose() => _content.Dispose();

    private const string Camp = """
        scene: Camp
        objects:
          - name: Fire
            components:
              - type: ParticleEmitter
                kind: Fire
                materials:
                  - colors: [{name: _TintColor, value: "#80808080"}]
                  - colors: [{name: _TintColor, value: [1, 0.5, 0.25, 1]}, {name: _Glow, value: [0, 0, 1]}]
        """;

    [Fact]
    public void Particle_materials_come_from_the_scene_file_and_each_spawned_copy_owns_its_own()
    {
        _content.Scene("Camp", Camp);
        var (rt, loader) = _content.NewRuntime();
        Assert.True(loader.LoadNow("Camp"), loader.LastError);
        rt.Frame(0.02f);
        var fire = rt.Scene.FindByName("Fire")!.GetComponent<ParticleEmitter>()!;
        Assert.Equal(2, fire.materials.Count);
        // The hex form carries alpha in its last byte: 0x80 is 128, so 128 / 255, about 0.502.
        // This also shows that material is slot 0, since slot 1 has alpha 1.
        Assert.Equal(128f / 255f, fire.material.GetColor(Material.TintColor).a, 3);
        Assert.Equal(new Color4(1f, 0.5f, 0.25f, 1f), fire.MaterialTint(1));
        // Only three numbers were given for _Glow, so alpha has to default to 1.
        Assert.Equal(new Color4(0f, 0f, 1f, 1f), fire.materials[1].GetColor("_Glow"));

        var copy = rt.Spawn(fire.SceneObject, Vec3.Zero, Quat.Identity).GetComponent<ParticleEmitter>()!;
        // If the copy shared its material list with fire, this change would show up in fire's slot
        // 1 too.
        copy.materials[1].SetColor(Material.TintColor, Color4.Clear);
        Assert.Equal(Color4.Clear, copy.MaterialTint(1));
        Assert.Equal(1f, fire.MaterialTint(1).a);
    }

    [Fact]
    public void A_missing_colour_reads_white_and_setting_it_adds_it()
    {
        var m = new Material();
        Assert.False(m.HasColor(Material.TintColor));
        Assert.Equal(Color4.White, m.GetColor(Material.TintColor));
        m.SetColor(Material.TintColor, new Color4(1, 1, 1, 0.25f));
        // Setting the same name again must overwrite the entry; a second entry would make Single
        // fail.
        m.SetColor(Material.TintColor, new Color4(1, 1, 1, 0.5f));
        Assert.Single(m.colors);
        Assert.Equal(0.5f, m.GetColor(Material.TintColor).a);

        // An emitter without materials tints nothing; a second slot falls back to the first.
        var e = new ParticleEmitter();
        Assert.Equal(Color4.White, e.MaterialTint(1));
        // The emitter has no materials yet, so reading material must create one and keep it, or
        // the red would be lost.
        e.material.SetColor(Material.TintColor, Color4.Red);
        Assert.Equal(Color4.Red, e.MaterialTint(1));
    }

    [Fact]
    public void A_camera_projects_points_in_front_of_it_and_flags_points_behind()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Test", 0);
        var obj = new SceneObject("Cam");
        var cam = obj.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        obj.Node.Position = new Vec3(10, 0, 0);
        rt.AddToScene(obj);
        rt.FinishSceneBuild();
        var screen = new Vec2(800, 600);
        var centre = cam.WorldToScreenPoint(new Vec3(10, 0, 50), screen);
        // X and Y are pixels and Z is the distance ahead: a point 50 straight ahead lands in the
        // middle of 800 by 600.
        Assert.Equal(new Vec3(400, 300, 50), centre);
        // At 90 degrees, a point as far up as it is ahead sits on the top edge.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vec3(10, 50, 50), screen).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vec3(10, 0, -5), screen).Z < 0f);
        // Turned right to face +x, what lies north of its line of sight is on its left.
        obj.Node.Rotation = GameMath.Euler(0, 90, 0);
        // With the camera at x = 10, this point is again 50 straight ahead, so it is back at the
        // middle column.
        Assert.Equal(400f, cam.WorldToScreenPoint(new Vec3(60, 0, 0), screen).X, 2);
        Assert.True(cam.WorldToScreenPoint(new Vec3(60, 0, 10), screen).X < 400f);
    }
}
