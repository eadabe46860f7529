using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Flight;

namespace Game.Tests.Support;

/// <summary>
/// An aircraft built in code, the way the level scenes carry one: root tagged "Player" with its body,
/// engine sound, controller and (disabled) sinking behaviour; the airframe collider tagged "Body" with
/// the landing-gear animator; two steered wheels; the two camera anchors; the throttle slider and the
/// speedometer; the main camera with the chase behaviour; the "DownObject" stall attitude; a runway.
/// Facing +z (no yaw), so speeds set along +z read back exactly.
/// </summary>
internal sealed class AircraftRig
{
    public readonly SceneObject Root;
    public readonly AirplaneControl Control;
    public readonly PhysicsBody Body;
    public readonly AudioSource Audio;
    public readonly Sink Sink;
    public readonly SceneObject Airframe;
    public readonly BoxCollider AirframeCollider;
    public readonly Animator Gear;
    public readonly SceneObject Anchor1, Anchor2, SmokePos1, SmokePos2;
    public readonly Slider Throttle;
    public readonly Image Speedometer;
    public readonly SceneObject Camera;
    public readonly CameraScript Chase;
    public readonly SceneObject DownObject;
    public readonly SceneObject CuttingLines, CuttingLines2;
    public readonly SceneObject Smoke, Blast, SurfaceSplash, WaterSplash;

    /// <param name="floating">No gravity and no turning by contacts, so speeds and attitudes set by a test stay exact.</param>
    public AircraftRig(GameHarness game, Action<AirplaneControl>? configure = null, string name = "Aircraft", Vec3? position = null, bool floating = true)
    {
        // Whole trees are built before they join the scene.
        var hud = new SceneObject(name + "HUD");
        Throttle = Child(hud, "Throttle").AddComponent<Slider>();
        Speedometer = Child(hud, "Speedometer").AddComponent<Image>();
        game.Add(hud);

        if (game.Scene.FindByPath("Main Camera") is { } existing)
        {
            Camera = existing;
            Chase = existing.GetComponent<CameraScript>()!;
        }
        else
        {
            Camera = game.Add(new SceneObject("Main Camera") { Tag = "MainCamera" });
            Camera.AddComponent<Camera>();
            Camera.AddComponent<AudioListener>();
            Chase = Camera.AddComponent<CameraScript>();
        }
        DownObject = game.Scene.FindByPath("DownObject") ?? game.Add(new SceneObject("DownObject"));
        DownObject.Node.LocalEulerAngles = new Vec3(60f, 0f, 0f);

        Smoke = Template("TouchdownSmoke");
        Blast = Template("Explosion");
        SurfaceSplash = Template("SurfaceSplash");
        WaterSplash = Template("WaterSplash");

        Root = new SceneObject(name) { Tag = "Player" };
        Root.Node.LocalPosition = position ?? new Vec3(0f, 1.5f, 0f);
        Body = Root.AddComponent<PhysicsBody>();
        Body.mass = 6000f;
        Body.useGravity = !floating;
        Body.freezeRotation = floating;
        Audio = Root.AddComponent<RecordingAudioSource>();
        Audio.clip = new AudioClip("engine");
        Audio.loop = true;
        Sink = Root.AddComponent<Sink>();
        Sink.Enabled = false;

        Airframe = Child(Root, "Body");
        Airframe.Tag = "Body";
        AirframeCollider = Airframe.AddComponent<BoxCollider>();
        AirframeCollider.size = new Vec3(2f, 1.5f, 8f);
        Gear = Airframe.AddComponent<Animator>();
        Gear.SetBool("Open", true);
        CuttingLines = Child(Airframe, "CuttingLines");
        CuttingLines2 = Child(Airframe, "CuttingLines2");
        CuttingLines.SetActive(false);
        CuttingLines2.SetActive(false);

        var wheel1 = Child(Root, "Wheel1").AddComponent<WheelContact>();
        wheel1.Node.LocalPosition = new Vec3(0f, -0.8f, 3f);
        var wheel2 = Child(Root, "Wheel2").AddComponent<WheelContact>();
        wheel2.Node.LocalPosition = new Vec3(0f, -0.8f, -1f);

        Anchor1 = Child(Root, CameraScript.FirstAnchorName);
        Anchor1.Node.LocalPosition = new Vec3(0f, 4f, -14f);
        Anchor2 = Child(Root, CameraScript.SecondAnchorName);
        Anchor2.Node.LocalPosition = new Vec3(8f, 3f, 12f);
        Anchor2.Node.LocalEulerAngles = new Vec3(10f, 200f, 0f);
        SmokePos1 = Child(Root, "SmokePos1");
        SmokePos1.Node.LocalPosition = new Vec3(-1.5f, -1f, 0f);
        SmokePos2 = Child(Root, "SmokePos2");
        SmokePos2.Node.LocalPosition = new Vec3(1.5f, -1f, 0f);

        Control = Root.AddComponent<AirplaneControl>();
        Control.rigBody = Body;
        Control.sink = Sink;
        Control.landingGearAnim = Gear;
        Control.wheel1 = wheel1;
        Control.wheel2 = wheel2;
        Control.body = Airframe.Node;
        Control.smokePos1 = SmokePos1.Node;
        Control.smokePos2 = SmokePos2.Node;
        Control.slider = Throttle;
        Control.speedoMeter = Speedometer;
        Control.cuttingLines = CuttingLines;
        Control.cuttingLines2 = CuttingLines2;
        Control.smoke = Smoke;
        Control.blastObj = Blast;
        Control.surfaceSplash = SurfaceSplash;
        Control.waterSplash = WaterSplash;
        Control.screechSFX = new AudioClip("screech");
        Control.splashSFX = new AudioClip("splash");
        Control.landingGearSFX = new AudioClip("gear");
        Control.maxSpeed = 100f;
        Control.maxSteerAngle = 30f;
        Control.maxTakeOffAngle = 20f;
        Control.maxTurnAngle = 40f;
        Control.minDrag = 0.1f;
        Control.lowSpeedCol = new Color4(1f, 0f, 0f);
        Control.medSpeedCol = new Color4(1f, 0.5f, 0f);
        Control.highSpeedCol = new Color4(0f, 1f, 0f);
        configure?.Invoke(Control);
        game.Add(Root);
    }

    /// <summary>Lets the aircraft go, as the level controller does when the objective popup closes.</summary>
    public void Release() => Control.missionObjective = false;

    /// <summary>Sets the body's velocity to <paramref name="speed"/> along the aircraft's forward axis.</summary>
    public void SetForwardSpeed(float speed) => Body.Velocity = Root.Node.Forward * speed;

    /// <summary>Flying as after a take-off: gravity off, rotation frozen.</summary>
    public void PutInFlight()
    {
        Control.flying = true;
        Body.useGravity = false;
        Body.freezeRotation = true;
    }

    public RecordingAudioSource Sound => (RecordingAudioSource)Audio;

    /// <summary>Every <paramref name="name"/> object that shows in the scene now (spawned copies included; copies kept hidden for later are not).</summary>
    public static int CountObjects(GameHarness game, string name)
    {
        var count = 0;
        foreach (var o in game.Scene.AllObjects) if (o.Name == name && !o.IsRemoved && o.ActiveInHierarchy) count++;
        return count;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Node.SetParent(parent.Node, keepWorldPose: false);
        return o;
    }

    private static SceneObject Template(string name) => new(name);
}
