/*
 * Builds a test world entirely through calls on a Runtime, with no scene file read. Build opens
 * the scene, adds terrain, runways, props, aircraft, rings, particle emitters and a camera, then
 * closes it with FinishSceneBuild unless told not to. Gallery relies on that option: it takes the
 * still open scene, adds a second row of aircraft, moves the camera and closes the scene itself.
 * The private helpers share one pattern, which is to create an object, pose it, give it components
 * and children, and only then hand it to the runtime. Three environment variables change the
 * camera, the screenshot and the effects.
 */
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Scenery;
using Game.Art;

namespace Bench;

/// <summary>
/// The busiest world the renderer meets, built in code: two islands with runways, airports and
/// forests, every aircraft model, rings, a boat, a burning patch and smoke, under a chase camera.
/// </summary>
public static class RenderScene
{
    /// <summary>
    /// With finish false the scene is returned still open, so the caller can add more objects and
    /// must then call FinishSceneBuild itself, as Gallery does.
    /// </summary>
    public static Runtime Build(SkyKind sky = SkyKind.Day, WeatherKind weather = WeatherKind.Clear, bool finish = true)
    {
        var rt = new Runtime();
        rt.BeginScene("RenderBench", -1);
        rt.Scene.Environment.sky = sky;
        rt.Scene.Environment.weather = weather;

        var terrainObj = new SceneObject("Terrain");
        var terrain = terrainObj.AddComponent<Terrain>();
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(0, 0), radius = 650, height = 70, seed = 3 });
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(1300, 900), radius = 420, height = 45, seed = 8 });
        terrain.islands.Add(new TerrainIsland { centre = new Vec2(-1100, 1200), radius = 180, height = 25, seed = 5 });
        // Each flat shares the centre, heading and height 2 of a runway added below and is 80
        // longer than it (980 for 900, 700 for 620), which leaves 40 of level ground past each
        // end. Move or resize the pair together.
        terrain.flats.Add(new TerrainFlat { centre = new Vec2(0, -80), length = 980, width = 110, heading = 0, height = 2f });
        terrain.flats.Add(new TerrainFlat { centre = new Vec2(1300, 900), length = 700, width = 90, heading = 90, height = 2f });
        rt.AddToScene(terrainObj);

        Add(rt, "Runway1", new Vec3(0, 2, -80), 0, o => o.AddComponent<Runway>().length = 900);
        Add(rt, "Runway2", new Vec3(1300, 2, 900), 90, o => { var r = o.AddComponent<Runway>(); r.length = 620; r.width = 26; });
        Mesh(rt, "terminal", new Vec3(-45, 2, -120), 90);
        Mesh(rt, "tower", new Vec3(-48, 2, -40), 0);
        Mesh(rt, "hangar", new Vec3(-50, 2, 80), 90);
        Mesh(rt, "fuel_tank", new Vec3(-60, 2, 140), 0);
        Mesh(rt, "windsock", new Vec3(25, 2, 300), 0);
        Add(rt, "Forest1", new Vec3(180, 0, 100), 0, o => { var f = o.AddComponent<Forest>(); f.radius = 300; f.count = 500; });
        Add(rt, "Forest2", new Vec3(-250, 0, -300), 0, o => { var f = o.AddComponent<Forest>(); f.radius = 250; f.count = 300; f.seed = 4; f.trees = "tree.round,tree.pine"; });
        Add(rt, "Forest3", new Vec3(1300, 0, 700), 0, o => { var f = o.AddComponent<Forest>(); f.radius = 200; f.count = 200; f.seed = 9; f.trees = "tree.palm"; });

        var models = AircraftMeshes.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var l = AircraftMeshes.Layout(models[i]);
            // The origin is raised by the ground clearance above the asphalt, so the wheels rest
            // on the surface whatever the model. The row runs along z in steps of 30: index 2
            // stands at z = -200.
            var pos = new Vec3(-28, 2 + RunwayMesher.AsphaltTop + l.GroundClearance, -260 + i * 30);
            Aircraft(rt, models[i], pos, 90);
        }
        var player = Aircraft(rt, "Skylark", new Vec3(0, 2 + RunwayMesher.AsphaltTop + AircraftMeshes.Layout("Skylark").GroundClearance, -480), 0);
        player.Tag = "Player";

        for (var i = 0; i < 6; i++)
        {
            // The rings climb away from the runway: the first is at height 40 and z = 200, the
            // sixth at height 100 and z = 1000. Only the first is green.
            var ring = new SceneObject("Ring" + i);
            ring.Node.LocalPosition = new Vec3(0, 40 + i * 12, 200 + i * 160);
            ring.Node.LocalScale = new Vec3(10);
            ring.AddComponent<SpriteRenderer>().color = i == 0 ? new Color4(0.2f, 0.9f, 0.3f) : new Color4(1f, 0.75f, 0.1f);
            rt.AddToScene(ring);
        }
        Mesh(rt, "boat", new Vec3(300, 0, -900), 30);
        Mesh(rt, "man", new Vec3(300.6f, 0.9f, -899.5f), 200);
        Add(rt, "Fire", new Vec3(250, 0, 250), 0, o =>
        {
            var e = o.AddComponent<ParticleEmitter>();
            e.kind = ParticleKind.Fire;
            e.rate = 60;
            e.size = 2f;
        });
        Add(rt, "Smoke", new Vec3(0, 4, -470), 180, o =>
        {
            var e = o.AddComponent<ParticleEmitter>();
            e.kind = ParticleKind.ExhaustSmoke;
            e.rate = 30;
        });
        // The fire was added at height 0 and is lifted here to the ground, whose height depends on
        // the islands and flats set above. The lookup is by name, so a second position in this
        // array would move the same object again.
        foreach (var fire in new[] { new Vec3(250, 0, 250) })
        {
            var y = terrain.Shape.HeightAt(fire.X, fire.Z);
            rt.Scene.FindByName("Fire")!.Node.LocalPosition = new Vec3(fire.X, y, fire.Z);
        }

        // Gallery finds this camera by its tag, so the tag must stay.
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Node.LocalPosition = new Vec3(-6, 7, -505);
        cam.AddComponent<Camera>();
        // The component and its file name are set before the camera joins the scene. An unset or
        // empty variable adds no screenshot.
        if (Environment.GetEnvironmentVariable("RENDER_SHOT") is { Length: > 0 } shot) cam.AddComponent<RenderShot>().fileName = shot;
        rt.AddToScene(cam);
        cam.Node.LookAt(new Vec3(-10, 4, -440));
        // RENDER_CAM="x,y,z,tx,ty,tz" puts the camera elsewhere (to look at one thing).
        if (Environment.GetEnvironmentVariable("RENDER_CAM") is { Length: > 0 } place)
        {
            // Six numbers are needed: three for the position, three for the point looked at. The
            // invariant culture keeps the point as decimal sign on every machine; fewer numbers or
            // bad text end the build with an exception.
            var v = place.Split(',').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            cam.Node.LocalPosition = new Vec3(v[0], v[1], v[2]);
            cam.Node.LookAt(new Vec3(v[3], v[4], v[5]));
        }
        if (Environment.GetEnvironmentVariable("RENDER_EFFECTS") is { Length: > 0 }) RenderEffects.AddTo(rt, new Vec3(-8, 6, -470), Vec3.UnitX);
        if (finish) rt.FinishSceneBuild();
        return rt;
    }

    /// <summary>The six aircraft side by side on the apron, seen from the front quarter (to look at the models).</summary>
    public static Runtime Gallery(float yaw, int closeUp = -1)
    {
        // The scene stays open so that the extra aircraft go in before the single FinishSceneBuild
        // below.
        var rt = Build(finish: false);
        var models = AircraftMeshes.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var l = AircraftMeshes.Layout(models[i]);
            var o = Aircraft(rt, models[i], new Vec3(36, 2 + l.GroundClearance, -400 + i * 24), yaw);
            // Build has already added an aircraft named after each model, so the prefix tells the
            // two apart.
            o.Name = "Gallery " + models[i];
        }
        var cam = rt.Scene.FindWithTag("MainCamera")!.Node;
        // This runs after Build, so it replaces any position taken from RENDER_CAM.
        cam.Position = new Vec3(12, 6, -425);
        cam.LookAt(new Vec3(40, 2, -370));
        // A negative closeUp keeps the wide view; otherwise it must be a valid index into Models.
        if (closeUp >= 0)
        {
            var target = new Vec3(36, 3, -400 + closeUp * 24);
            var size = AircraftMeshes.Layout(models[closeUp]).Wingspan;
            // The offset grows with the wingspan so that large and small models fill the view
            // alike: a span of 10 puts the camera at (-8.25, 3.85, 6.6) from the target, about 11
            // away.
            cam.Position = target + new Vec3(-0.75f, 0.35f, 0.6f) * size * 1.1f;
            cam.LookAt(target);
        }
        rt.FinishSceneBuild();
        return rt;
    }

    /// <summary>
    /// The gear and propeller become children of the root before it is added, so one AddToScene
    /// call brings in the whole aircraft. Part meshes are found by the model name plus a suffix; a
    /// model without a propeller hub gets no propeller.
    /// </summary>
    private static SceneObject Aircraft(Runtime rt, string model, Vec3 pos, float yaw)
    {
        var l = AircraftMeshes.Layout(model);
        var root = new SceneObject(model);
        root.Node.LocalPosition = pos;
        root.Node.LocalEulerAngles = new Vec3(0, yaw, 0);
        root.AddComponent<MeshRenderer>().mesh = model;
        Part(root, "NoseGear", model + ".NoseStrut", l.NoseGear, model + ".Wheel", l.NoseStrutLength);
        Part(root, "MainGearL", model + ".MainStrut", l.MainGearLeft, model + ".Wheel", l.MainStrutLength);
        Part(root, "MainGearR", model + ".MainStrut", l.MainGearRight, model + ".Wheel", l.MainStrutLength);
        if (l.PropellerHub is { } hub)
        {
            var prop = new SceneObject("Propeller");
            prop.Node.LocalPosition = hub;
            prop.AddComponent<MeshRenderer>().mesh = model + ".Propeller";
            prop.Node.SetParent(root.Node, false);
        }
        rt.AddToScene(root);
        return root;
    }

    /// <summary>
    /// The wheel is a child of the strut, placed one strut length below the strut's origin, so it
    /// follows when the strut moves.
    /// </summary>
    private static void Part(SceneObject root, string name, string strut, Vec3 at, string wheel, float length)
    {
        var s = new SceneObject(name);
        s.Node.LocalPosition = at;
        s.AddComponent<MeshRenderer>().mesh = strut;
        s.Node.SetParent(root.Node, false);
        var w = new SceneObject(name + "Wheel");
        w.Node.LocalPosition = new Vec3(0, -length, 0);
        w.AddComponent<MeshRenderer>().mesh = wheel;
        w.Node.SetParent(s.Node, false);
    }

    private static void Mesh(Runtime rt, string mesh, Vec3 pos, float yaw) =>
        Add(rt, mesh, pos, yaw, o => o.AddComponent<MeshRenderer>().mesh = mesh);

    /// <summary>
    /// The setup callback runs after the pose is set and before the object joins the scene, so its
    /// components are already in place when the runtime receives it.
    /// </summary>
    private static void Add(Runtime rt, string name, Vec3 pos, float yaw, Action<SceneObject> setup)
    {
        var o = new SceneObject(name);
        o.Node.LocalPosition = pos;
        o.Node.LocalEulerAngles = new Vec3(0, yaw, 0);
        setup(o);
        rt.AddToScene(o);
    }
}
