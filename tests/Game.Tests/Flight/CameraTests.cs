/*
 * Tests the cameras and the blocks that end a level, each in an otherwise empty harness game
 * stepped frame by frame. The chase camera is checked against its easing formulas, the action
 * volume by flying a body through it, the game-over blocks by real contacts and a timed delay, and
 * the look-at component by moving the camera. Objects are mostly added before Start, and each
 * class disposes its harness after every test.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Flight;
using Game.Level;
using Game.Tests.Support;

namespace Game.Tests.Flight;

public class ChaseCameraTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();
    private readonly CameraScript _chase;
    private readonly SceneObject _camera, _anchor1, _anchor2, _hiddenAnchor;

    public ChaseCameraTests()
    {
        // A hidden variant's anchors come first in the scene: only active anchors are found.
        var hidden = new SceneObject("HiddenPlane");
        _hiddenAnchor = new SceneObject(CameraScript.FirstAnchorName);
        _hiddenAnchor.Node.SetParent(hidden.Node);
        hidden.SetActive(false);
        _game.Add(hidden);

        _anchor1 = _game.Add(new SceneObject(CameraScript.FirstAnchorName));
        _anchor1.Node.LocalPosition = new Vec3(10f, 5f, -20f);
        _anchor1.Node.LocalEulerAngles = new Vec3(10f, 30f, 0f);
        _anchor2 = _game.Add(new SceneObject(CameraScript.SecondAnchorName));
        _anchor2.Node.LocalPosition = new Vec3(-40f, 8f, 25f);

        _camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        _chase = _camera.AddComponent<CameraScript>();
        _game.Add(_camera);
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ChasesTheActiveFirstAnchorClosingSixTimesTheStepTimesTheRateEachStep()
    {
        _game.Frame();
        Assert.Same(_anchor1.Node, _chase.camTransform1);
        Assert.Same(_anchor2.Node, _chase.camTransform2);
        Assert.Same(_anchor1.Node, _chase.targetTransform);
        Assert.Equal(1f, _chase.lerpSpeed);

        // The first step ran from the origin toward the anchor by t = 0.02 * 6 * 1.
        var t = 0.02f * 6f;
        // The factor is 0.12, so from the origin the camera reaches (1.2, 0.6, -2.4) on its way to
        // (10, 5, -20).
        Assert.Equal(_anchor1.Node.Position * t, _camera.Node.Position);
        var expected = GameMath.Slerp(Quat.Identity, _anchor1.Node.Rotation, t);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quat.Dot(expected, _camera.Node.Rotation)) > 0.99999f);
    }

    [Fact]
    public void ARateChangeEasesOverManyStepsAndSnapsWithinATenth()
    {
        _game.Frame();
        _chase.DoubleLerpSpeed();
        _game.Frame();
        // The rate in use trails the rate asked for, closing 2% of the gap each step: 1 + 5 * 0.02
        // = 1.1.
        Assert.Equal(GameMath.Lerp(1f, 6f, 0.02f), _chase.currentLerpSpeed, 5);

        var steps = 1;
        var previous = _chase.currentLerpSpeed;
        // The step limit keeps a rate that never arrives from hanging the test. The gap after n
        // steps is 5 * 0.98^n, which falls below 0.1 at about step 194, within the range checked
        // below.
        while (_chase.currentLerpSpeed != 6f && steps < 1000)
        {
            previous = _chase.currentLerpSpeed;
            _game.Frame();
            steps++;
        }
        Assert.Equal(6f, _chase.currentLerpSpeed);
        // The last value before the snap must lie about 0.1 from the target. The factor 0.98 on
        // either side allows for one step of easing around the threshold.
        Assert.True(6f - previous <= 0.1f / 0.98f + 1e-4f, $"snapped from {previous}");
        Assert.True(6f - previous > 0.1f * 0.98f, $"snapped early from {previous}");
        Assert.InRange(steps, 150, 250);
    }

    [Fact]
    public void AStepWhoseFactorReachesOnePutsTheCameraOnTheAnchor()
    {
        _game.Frame();
        _chase.ChangeToTransform2();
        _game.Clock.FixedDeltaTime = 0.2f; // t = 0.2 * 6 * 1 > 1
        _game.Frame(0.2f);
        // Exact equality shows that the factor is capped at 1; an uncapped 1.2 would carry the
        // camera past the anchor.
        Assert.Equal(_anchor2.Node.Position, _camera.Node.Position);
        Assert.Equal(_anchor2.Node.Rotation, _camera.Node.Rotation);
    }

    [Fact]
    public void RateButtonsSetTheRateAskedFor()
    {
        _game.Frame();
        // The rates are fixed settings: 3 for increase, 1 for decrease and 6 for double, which
        // does not multiply the current rate by two.
        _chase.IncreaseLerpSpeed();
        Assert.Equal(3f, _chase.lerpSpeed);
        _chase.DecreaseLerpSpeed();
        Assert.Equal(1f, _chase.lerpSpeed);
        _chase.DoubleLerpSpeed();
        Assert.Equal(6f, _chase.lerpSpeed);
    }
}

public class ActionCameraTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();
    private readonly ActionCamera _volume;
    private readonly SceneObject _ownCamera;
    private readonly AudioListener _mainListener;

    public ActionCameraTests()
    {
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        _mainListener = main.AddComponent<AudioListener>();
        _game.Add(main);

        var volume = new SceneObject("ActionVolume");
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The box reaches 10 from its centre along each axis, which is the boundary the
        // fly-through test compares with.
        trigger.size = new Vec3(20f, 20f, 20f);
        _volume = volume.AddComponent<ActionCamera>();
        _ownCamera = new SceneObject("ActionCam");
        _ownCamera.AddComponent<Camera>();
        _ownCamera.Node.LocalPosition = new Vec3(15f, 5f, 0f);
        _ownCamera.Node.SetParent(volume.Node);
        // The volume's own camera starts switched off, so finding it active later shows that the
        // volume did it.
        _ownCamera.SetActive(false);
        _volume.cameraCustom = _ownCamera;
        _game.Add(volume);
        _game.Start();
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ThePlayerFlyingThroughSwitchesTheVolumesCameraOnAndTheMainListenerOffUntilItLeaves()
    {
        var player = Movers.Add(_game, "Aircraft", "Player", new Vec3(0f, 0f, -20f), new Vec3(0f, 0f, 25f), trigger: true);
        _volume.player = player.SceneObject; // the aircraft joined after the volume looked it up
        var sawIt = false;
        // At speed 25 and 0.02 a frame the body moves 0.5 each time, so 100 frames take it from
        // -20 to about 30, in one side and out the other.
        for (var i = 0; i < 100; i++)
        {
            _game.Frame();
            var inside = MathF.Abs(player.Node.Position.Z) < 10f;
            // Contact begins and ends according to the body's size and the step timing, so
            // positions within 1 of the boundary are not judged.
            if (MathF.Abs(MathF.Abs(player.Node.Position.Z) - 10f) < 1f) continue; // the edge: either way
            Assert.Equal(inside, _ownCamera.ActiveSelf);
            Assert.Equal(!inside, _mainListener.Enabled);
            if (inside)
            {
                sawIt = true;
                var toward = Vec3.Normalize(player.Node.Position - _ownCamera.Node.Position);
                // A dot product above 0.999 means the camera points within about 2.6 degrees of
                // the aircraft.
                Assert.True(Vec3.Dot(toward, _ownCamera.Node.Forward) > 0.999f);
            }
        }
        // Without this, a body that never got inside would pass the loop unnoticed.
        Assert.True(sawIt);
        Assert.False(_volume.canLook);
    }

    [Fact]
    public void OtherBodiesPassingThroughChangeNothing()
    {
        Movers.Add(_game, "Gull", "Untagged", new Vec3(0f, 0f, -20f), new Vec3(0f, 0f, 25f));
        for (var i = 0; i < 100; i++)
        {
            _game.Frame();
            Assert.False(_ownCamera.ActiveSelf);
            Assert.True(_mainListener.Enabled);
        }
    }

    [Fact]
    public void AnAircraftRemovedInsideLeavesTheVolumesCameraOnFacingWhereItWas()
    {
        var player = Movers.Add(_game, "Aircraft", "Player", new Vec3(0f, 0f, -20f), new Vec3(0f, 0f, 25f), trigger: true);
        _volume.player = player.SceneObject;
        Assert.True(_game.RunUntil(() => _ownCamera.ActiveSelf, 2f));
        _game.Frames(5);
        // Removal while inside must not count as leaving: the camera stays on. One frame is run
        // before its rotation is taken as the reference.
        _game.Rt.Remove(player.SceneObject);
        _game.Frame();
        var facing = _ownCamera.Node.Rotation;
        _game.Frames(20);
        Assert.True(_ownCamera.ActiveSelf);
        Assert.Equal(facing, _ownCamera.Node.Rotation);
    }
}

public class GameOverBlockTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();

    public GameOverBlockTests()
    {
        _game.Start();
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePlayerTouchingTheBlockEndsTheLevelOneSecondLater(bool triggerBlock)
    {
        var block = Movers.Block(_game, "Block", Vec3.Zero, new Vec3(10f, 10f, 2f), trigger: triggerBlock);
        block.AddComponent<gameOverBlock>();
        Movers.Add(_game, "Aircraft", "Player", new Vec3(0f, 0f, -8f), new Vec3(0f, 0f, 20f));
        // A solid block reports its contact in HitBy and a trigger block in Entered, so the sum
        // serves both rows.
        Assert.True(_game.RunUntil(() => block.GetComponent<ContactProbe>()!.HitBy.Count + block.GetComponent<ContactProbe>()!.Entered.Count > 0, 2f));

        Assert.False(GameManager.GameOver);
        // The delay is bracketed around one second: not over 0.9 after the contact, over by 1.1.
        _game.Run(0.9f);
        Assert.False(GameManager.GameOver);
        _game.Run(0.2f);
        Assert.True(GameManager.GameOver);
    }

    [Fact]
    public void AnythingElseTouchingItDoesNothing()
    {
        var block = Movers.Block(_game, "Block", Vec3.Zero, new Vec3(10f, 10f, 2f), trigger: true);
        block.AddComponent<gameOverBlock>();
        // The mover has the same path and speed as the player's but another tag, so the tag alone
        // makes the difference. The probe check below proves that it did touch the block.
        Movers.Add(_game, "Crate", "Body", new Vec3(0f, 0f, -8f), new Vec3(0f, 0f, 20f));
        _game.Run(3f);
        Assert.NotEmpty(block.GetComponent<ContactProbe>()!.Entered);
        Assert.False(GameManager.GameOver);
    }
}

/// <summary>A solid block hit by the airframe of a real aircraft: the other object is the aircraft's root.</summary>
public class GameOverBlockAircraftTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheAirframeHittingASolidBlockEndsTheLevel()
    {
        var rig = new AircraftRig(_game, position: new Vec3(0f, 60f, 0f));
        _game.Start();
        _game.Frame();
        // The wall is 4 thick and centred at z = 40, so its near face is at 38. At speed 40 the
        // aircraft needs less than a second to get there, well inside the limit of 3.
        var block = Movers.Block(_game, "Wall", new Vec3(0f, 60f, 40f), new Vec3(60f, 60f, 4f), trigger: false);
        block.AddComponent<gameOverBlock>();
        rig.Release();
        rig.PutInFlight();
        rig.SetForwardSpeed(40f);
        Assert.True(_game.RunUntil(() => block.GetComponent<ContactProbe>()!.HitBy.Count > 0, 3f));
        Assert.True(_game.RunUntil(() => GameManager.GameOver, 1.5f));
        // The recorded cause is checked as well, so a game over for some other reason does not
        // pass.
        Assert.Equal(GameOverCause.Crashed, GameOverReason.Current);
    }
}

public class LookAtCameraTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.Empty();
    private readonly SceneObject _camera, _once, _always;

    public LookAtCameraTests()
    {
        _camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        _camera.AddComponent<Camera>();
        _camera.Node.LocalPosition = new Vec3(0f, 10f, -50f);
        _game.Add(_camera);
        _once = _game.Add(new SceneObject("Sign"));
        // The only difference between the two signs: this one turns to the camera once, the other
        // keeps following it.
        _once.AddComponent<LookAtCamera>().lookOnlyOnAwake = true;
        _once.Node.LocalPosition = new Vec3(20f, 0f, 0f);
        _always = _game.Add(new SceneObject("Billboard"));
        _always.AddComponent<LookAtCamera>();
        _game.Start();
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// True when the object's forward axis points at the camera to within about 0.8 degrees.
    /// </summary>
    private static bool Faces(SceneObject o, SceneObject camera) =>
        Vec3.Dot(Vec3.Normalize(camera.Node.Position - o.Node.Position), o.Node.Forward) > 0.9999f;

    [Fact]
    public void FacesTheMainCameraEveryFrameOrOnlyOnce()
    {
        Assert.True(Faces(_once, _camera));
        Assert.True(Faces(_always, _camera));

        // The move is large enough to change the direction from both objects clearly, so the sign
        // that turned only once can no longer face the camera by chance.
        _camera.Node.LocalPosition = new Vec3(80f, 30f, 40f);
        _game.Frame();
        Assert.True(Faces(_always, _camera));
        Assert.False(Faces(_once, _camera));
    }
}
