using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Loop;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.State;

namespace Game.Flight;

/// <summary>
/// The player's aircraft. Every physics step turns the throttle, the stick, the turn buttons and the
/// landing button into motion: a forward push, wheel steering on the ground, take-off, pitch and yaw
/// in the air, a stall drop when too slow and a slow descent while landing. There is no lift: at
/// take-off gravity goes off and the rotation is frozen, and from then on the controller sets the
/// attitude itself. It also drives the speedometer and the engine pitch, and ends the flight on a
/// touchdown, a crash or water, telling the level controller through its class-wide events.
/// </summary>
public class AirplaneControl : Component
{
    public const string DownObjectName = "DownObject";
    public const string AirframeTag = "Body";
    public const string WaterTag = "Water";
    public const string MainCameraTag = "MainCamera";
    public const string GearOpen = "Open";

    /// <summary>The push of the engine, before <see cref="engineTorqueMul"/>.</summary>
    public const float FullPush = 500000f;

    /// <summary>Stall and stall-recovery drop, units per second.</summary>
    public const float StallDropRate = 100f;

    /// <summary>Descent with the landing button held, units per second.</summary>
    public const float LandingDropRate = 20f;

    public const float LowBand = 0.3f;
    public const float HighBand = 0.6f;

    // ---- the aircraft's requests to the level ---------------------------------------------------

    /// <summary>The aircraft may have finished the level; the argument is the delay before acting.</summary>
    public static event levelEvent? levelClearEvent;

    /// <summary>The aircraft is lost; the argument is the delay before acting.</summary>
    public static event levelEvent? gameOverEvent;

    /// <summary>The aircraft is gone (wrecked or sunk); the training level ends its tutorial on it.</summary>
    public static event levelEvent? blastEvent;

    public static void SubscribeLevelClear(levelEvent handler) => levelClearEvent += handler;
    public static void UnsubscribeLevelClear(levelEvent handler) => levelClearEvent -= handler;
    public static void SubscribeGameOver(levelEvent handler) => gameOverEvent += handler;
    public static void UnsubscribeGameOver(levelEvent handler) => gameOverEvent -= handler;
    public static void SubscribeBlast(levelEvent handler) => blastEvent += handler;
    public static void UnsubscribeBlast(levelEvent handler) => blastEvent -= handler;

    // ---- references and tunables (scene) and run-time state, in the designers' order ------------

    [NonSerialized] public PhysicsBody? rigBody;
    [NonSerialized] public CameraScript? camScript;
    public Sink? sink;
    [NonSerialized] public AudioSource? myAudio;
    public SceneObject? blastObj;
    public SceneObject? smoke;
    public SceneObject? surfaceSplash;
    public SceneObject? waterSplash;
    public Animator? landingGearAnim;
    public WheelContact? wheel1;
    public WheelContact? wheel2;
    public Node? body;
    public Node? frontWheel;
    public Node? rearWheel1;
    public Node? rearWheel2;
    public Node? rearWheel3;
    public Node? rearWheel4;
    public Node? rearWheel5;
    public Node? rearWheel6;
    public Node? smokePos1;
    public Node? smokePos2;
    public Slider? slider;
    public float engineTorqueMul = 1f;
    public float maxSpeed = 100f;
    public float maxSteerAngle = 30f;
    public float maxTakeOffAngle = 20f;
    public float maxTurnAngle = 30f;
    public float minDrag = 0.1f;
    public Image? speedoMeter;
    public Color4 lowSpeedCol = new(0.898f, 0.224f, 0.208f);
    public Color4 medSpeedCol = new(0.984f, 0.549f, 0f);
    public Color4 highSpeedCol = new(0.263f, 0.627f, 0.278f);
    public Button? landingGearButton;
    public AudioClip? screechSFX;
    public AudioClip? splashSFX;
    public AudioClip? landingGearSFX;
    [NonSerialized] public bool flying;
    [NonSerialized] public bool right;
    [NonSerialized] public bool left;
    [NonSerialized] public bool landing;
    [NonSerialized] public bool running;
    [NonSerialized] public bool alwaysUp;
    [NonSerialized] public float steerAngle;
    [NonSerialized] public float takeOffAngle;
    [NonSerialized] public float normalizedSpeed;
    [NonSerialized] public float turnAngle;
    public SceneObject? cuttingLines;
    public SceneObject? cuttingLines2;
    [NonSerialized] public bool touchGround;
    [NonSerialized] public bool oneTimeDead;
    [NonSerialized] private bool _sunk;
    [NonSerialized] public float targetSpeed;
    [NonSerialized] public SceneObject? downObject;
    [NonSerialized] public bool planeGoingDown;
    [NonSerialized] public bool missionObjective;
    [NonSerialized] private SceneObject? _readySmoke1, _readySmoke2;
    [NonSerialized] public Quat lastRotation = Quat.Identity;
    [NonSerialized] public bool testingBool;
    [NonSerialized] public float DecreaseSpeed;
    [NonSerialized] public float lerpingValue;

    /// <summary>
    /// Scene option: give every model the touchdown slow-down, not only model 1. Without it the other
    /// models keep their full push after touchdown and cannot come to a stop on the runway.
    /// </summary>
    public bool touchdownBrakesAllModels;

    // ---- set-up ---------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (Exists(slider)) slider!.Value = 0.01f;
        CallLater(nameof(BackNormal), 0.1f);
        rigBody = GetComponent<PhysicsBody>();
        camScript = FindWithTag(MainCameraTag)?.GetComponent<CameraScript>();
        myAudio = GetComponent<AudioSource>();
        if (Exists(speedoMeter)) speedoMeter!.fillAmount = 0f;
    }

    protected override void OnEnable()
    {
        GameplayControl.stopLevelSounds += StopSound;
        GameplayControl.resumeLevelSounds += ResumeSound;
    }

    protected override void OnDisable()
    {
        GameplayControl.stopLevelSounds -= StopSound;
        GameplayControl.resumeLevelSounds -= ResumeSound;
        // The push is re-applied every step; nothing keeps pushing a body whose controller is gone.
        if (Exists(rigBody)) rigBody!.constantForce = Vec3.Zero;
    }

    protected override void OnStart()
    {
        flying = false;
        right = false;
        left = false;
        landing = false;
        running = false;
        touchGround = false;
        alwaysUp = false;
        planeGoingDown = false;
        steerAngle = 0f;
        takeOffAngle = 0f;
        normalizedSpeed = 0f;
        turnAngle = 0f;
        DecreaseSpeed = FullPush;
        lerpingValue = 0.1f;
        oneTimeDead = true;
        downObject = FindObject(DownObjectName);
        if (Exists(landingGearButton))
        {
            landingGearButton!.interactable = false;
            landingGearButton.SceneObject.SetActive(false);
        }
        missionObjective = true;
        _readySmoke1 = BuildSmoke();
        _readySmoke2 = BuildSmoke();
        PrepareCalls(nameof(CheckTestingBool), nameof(PlaneNotGoingDown));
    }

    // ---- turn buttons ---------------------------------------------------------------------------

    /// <summary>Right button pressed; does nothing while the left one is held.</summary>
    public void RotateRight() => right = !left;

    /// <summary>Left button pressed; does nothing while the right one is held.</summary>
    public void RotateLeft() => left = !right;

    /// <summary>A turn button released: true for the right one, false for the left one.</summary>
    public void StopRotation(bool rightD)
    {
        if (rightD) right = false;
        else left = false;
    }

    private void BackNormal()
    {
        if (Exists(slider)) slider!.Value = 0f;
    }

    private void CheckTestingBool() => testingBool = true;

    private void PlaneNotGoingDown() => planeGoingDown = false;

    private void StopSound()
    {
        if (Exists(myAudio)) myAudio!.Stop();
    }

    private void ResumeSound()
    {
        if (Exists(myAudio)) myAudio!.Play();
    }

    private float Throttle => Exists(slider) ? slider!.Value : 0f;

    private int PlaneIndex => Settings.GetInt(Keys.Plane);

    /// <summary>The yaw of one physics step at full steering: the small aircraft (even hangar indexes) turn faster than the big ones.</summary>
    public float FullYawPerStep => PlaneIndex % 2 != 0 ? 0.3f : 0.5f;

    // ---- the physics step -----------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (missionObjective) return;

        var dt = Clock.DeltaTime;
        var x = JoyStick.inputVector.X;
        var y = JoyStick.inputVector.Y;

        if (flying)
        {
            var sideways = x > 0.3f || x < -0.3f;
            SetActive(cuttingLines, sideways);
            SetActive(cuttingLines2, sideways);

            var a = 0f;
            if (alwaysUp)
            {
                JoyStick.inputVector = Vec2.Zero;
                x = 0f;
                y = 0f;
                a = -1f;
            }

            if (!planeGoingDown)
            {
                // The distance test leaves the climb term out on purpose (see the class notes).
                var pitchTarget = maxTakeOffAngle * (a + y);
                takeOffAngle = MathF.Abs(maxTakeOffAngle * y - takeOffAngle) > 0.1f
                    ? GameMath.Lerp(takeOffAngle, pitchTarget, dt)
                    : pitchTarget;

                var steerTarget = maxSteerAngle * x;
                steerAngle = MathF.Abs(steerTarget - steerAngle) > 0.1f
                    ? GameMath.Lerp(steerAngle, steerTarget, dt)
                    : steerTarget;
            }

            if (right || left)
            {
                var turnTarget = right ? maxTurnAngle : -maxTurnAngle;
                turnAngle = MathF.Abs(maxTurnAngle - turnAngle) > 0.1f
                    ? GameMath.Lerp(turnAngle, turnTarget, dt)
                    : turnTarget;
            }
            else
            {
                turnAngle = MathF.Abs(turnAngle) > 0.1f ? GameMath.Lerp(turnAngle, 0f, 3f * dt) : 0f;
            }
        }
        else
        {
            if (right || left)
            {
                var target = right ? maxSteerAngle : -maxSteerAngle;
                steerAngle = MathF.Abs(maxSteerAngle - steerAngle) > 0.1f
                    ? GameMath.Lerp(steerAngle, target, dt)
                    : target;
            }
            else
            {
                var target = maxSteerAngle * x;
                steerAngle = MathF.Abs(target - steerAngle) > 1f
                    ? GameMath.Lerp(steerAngle, target, dt)
                    : target;
            }

            if (y < -0.5f) TakeOff();
        }

        var n = normalizedSpeed;
        if (n > 0f && !running)
        {
            running = true;
        }
        else if (n == 0f && running)
        {
            running = false;
            GameEvents.Raise(levelClearEvent, nameof(levelClearEvent), 0.5f);
        }

        Movement();
    }

    private void TakeOff()
    {
        if (normalizedSpeed < HighBand) return;
        if (Exists(landingGearButton)) landingGearButton!.interactable = false;
        flying = true;
        if (Exists(rigBody))
        {
            rigBody!.useGravity = false;
            rigBody.freezeRotation = true;
        }
    }

    private void Movement()
    {
        var sdt = Clock.SmoothDeltaTime;
        var fdt = Clock.FixedDeltaTime;

        // 1. Target speed, and the touchdown slow-down.
        if (!touchGround)
        {
            targetSpeed = GameMath.Lerp(targetSpeed, maxSpeed * Throttle, sdt * 0.4f);
        }
        else if (PlaneIndex == 1 || touchdownBrakesAllModels)
        {
            // Every later call only sets the flag again, so one pending call stands for all of them.
            if (!testingBool && !IsCallPending(nameof(CheckTestingBool))) CallLater(nameof(CheckTestingBool), 3f);
            if (testingBool) DecreaseSpeed = GameMath.Lerp(DecreaseSpeed, 0f, sdt * lerpingValue);
        }

        // 2. Speed reading: backward and crawling count as standing still.
        var forward = ForwardSpeed();
        var v = forward < 0f ? 1f : forward;
        var c = Math.Clamp(v, 0f, maxSpeed);
        var n = c > 1f ? c / maxSpeed : 0f;
        normalizedSpeed = n;
        if (Exists(speedoMeter)) speedoMeter!.fillAmount = n;
        if (Exists(myAudio)) myAudio!.pitch = 1f + 0.5f * n;

        // 3. Speed bands.
        if (n <= LowBand)
        {
            if (Exists(speedoMeter)) speedoMeter!.color = lowSpeedCol;
            lerpingValue = 3f;
        }
        else if (n < HighBand)
        {
            if (Exists(speedoMeter)) speedoMeter!.color = medSpeedCol;
        }
        else
        {
            if (Exists(speedoMeter)) speedoMeter!.color = highSpeedCol;
        }

        // 4. Push along the aircraft's forward axis.
        if (Exists(rigBody))
        {
            var push = Vec3.Zero;
            if (touchGround) push = Node.Forward * (DecreaseSpeed * engineTorqueMul);
            else if (c < targetSpeed) push = Node.Forward * (FullPush * engineTorqueMul);
            rigBody!.constantForce = push;
        }

        // 5. Wheel steering (also in the air).
        if (Exists(wheel1)) wheel1!.steerAngle = steerAngle;
        if (Exists(wheel2)) wheel2!.steerAngle = steerAngle;

        // 6. Attitude in the air.
        if (flying)
        {
            if (!planeGoingDown)
            {
                Node.LocalEulerAngles = new Vec3(takeOffAngle, Node.LocalEulerAngles.Y, 0f);
                if (body != null)
                {
                    var pitch = body.LocalEulerAngles.X;
                    body.LocalEulerAngles = new Vec3(GameMath.Lerp(pitch, 0f, sdt), 0f, -steerAngle);
                }
                var r = right || left ? Fraction(turnAngle, maxTurnAngle) : Fraction(steerAngle, maxSteerAngle);
                Node.Rotate(Vec3.UnitY, r * FullYawPerStep);
                if (body != null) lastRotation = body.Rotation;
            }

            if (n <= LowBand)
            {
                Node.Translate(new Vec3(0f, -StallDropRate * fdt, 0f));
                if (body != null && SceneObject.Exists(downObject))
                    body.Rotation = GameMath.Slerp(body.Rotation, downObject!.Node.Rotation, sdt);
                planeGoingDown = true;
            }
            else if (landing)
            {
                Node.Translate(new Vec3(0f, -LandingDropRate * fdt, 0f));
            }
            else if (planeGoingDown)
            {
                StartMovingUp();
            }
        }
        else
        {
            if (Exists(rigBody)) rigBody!.drag = landing ? 1f : minDrag;
            RotateWheels();
        }
    }

    private void StartMovingUp()
    {
        Node.Translate(new Vec3(0f, -StallDropRate * Clock.FixedDeltaTime, 0f));
        if (body != null) body.Rotation = GameMath.Slerp(body.Rotation, lastRotation, Clock.SmoothDeltaTime);
        // One call per step: each recovery step hands control back 2 s after it.
        CallLater(nameof(PlaneNotGoingDown), 2f);
    }

    private void RotateWheels()
    {
        var degrees = 1.125f * ForwardSpeed();
        frontWheel?.Rotate(Vec3.UnitX, degrees);
        rearWheel1?.Rotate(-Vec3.UnitZ, degrees);
        rearWheel5?.Rotate(-Vec3.UnitZ, degrees);
        rearWheel2?.Rotate(Vec3.UnitZ, degrees);
        rearWheel3?.Rotate(Vec3.UnitZ, degrees);
        rearWheel4?.Rotate(Vec3.UnitZ, degrees);
        rearWheel6?.Rotate(Vec3.UnitZ, degrees);
    }

    /// <summary>The forward component of the body's velocity in the aircraft's own frame.</summary>
    private float ForwardSpeed()
    {
        if (!Exists(rigBody)) return 0f;
        return Node.InverseTransformDirection(rigBody!.Velocity).Z;
    }

    // A scene that leaves a full angle at 0 turns nothing rather than turning by NaN.
    private static float Fraction(float angle, float full) => full != 0f ? angle / full : 0f;

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (SceneObject.Exists(obj)) obj!.SetActive(active);
    }

    // ---- landing button and landing gear --------------------------------------------------------

    public void StartLanding()
    {
        lerpingValue = 0.4f;
        landing = true;
    }

    public void StopLanding()
    {
        landing = false;
        lerpingValue = 0.1f;
    }

    public void ToggleLandingGear()
    {
        PlayOnce(landingGearSFX);
        if (GearIsOpen) CloseLandingGear();
        else OpenLandingGear();
    }

    /// <summary>The gear is down (the gear animation's "Open").</summary>
    public bool GearIsOpen => Exists(landingGearAnim) && landingGearAnim!.GetBool(GearOpen);

    private void OpenLandingGear()
    {
        if (Exists(landingGearAnim)) landingGearAnim!.SetBool(GearOpen, true);
    }

    private void CloseLandingGear()
    {
        if (Exists(landingGearAnim)) landingGearAnim!.SetBool(GearOpen, false);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (Exists(myAudio)) myAudio!.PlayOneShot(clip);
    }

    // ---- touchdown, crash, water ----------------------------------------------------------------

    /// <summary>The airport trigger has just set <see cref="touchGround"/>: a landing or a crash.</summary>
    public void Land()
    {
        if (normalizedSpeed > LowBand && GearIsOpen)
        {
            PlayOnce(screechSFX);
            flying = false;
            if (Exists(landingGearButton)) landingGearButton!.interactable = false;
            if (Exists(rigBody))
            {
                rigBody!.useGravity = true;
                rigBody.freezeRotation = false;
            }
            ShowSmoke(smokePos1, ref _readySmoke1);
            ShowSmoke(smokePos2, ref _readySmoke2);
            GameEvents.Raise(levelClearEvent, nameof(levelClearEvent), 2f);
        }
        else if (flying || !GearIsOpen)
        {
            Blast();
        }
    }

    /// <summary>
    /// A puff of tyre smoke for the touchdown, copied when the flight starts and kept hidden: the
    /// touchdown frame then copies nothing (the copy wakes as a fresh spawn would).
    /// </summary>
    private SceneObject? BuildSmoke()
    {
        if (!SceneObject.Exists(smoke)) return null;
        var copy = ObjectCloner.Clone(smoke!);
        copy.SetActive(false);
        Runtime.Add(copy);
        return copy;
    }

    private void ShowSmoke(Node? at, ref SceneObject? ready)
    {
        if (!SceneObject.Exists(smoke) || at == null) return;
        var copy = ready is { IsRemoved: false } ? ready : null;
        ready = null;
        if (copy == null)
        {
            // A second touchdown in one flight: a fresh copy.
            copy = Spawn(smoke!, at.Position, at.Rotation);
        }
        else
        {
            copy.Node.LocalPosition = at.Position;
            copy.Node.LocalRotation = at.Rotation;
            copy.SetActive(true);
        }
        Remove(copy, 3f);
    }

    private void Blast()
    {
        if (!oneTimeDead) return;
        if (SceneObject.Exists(blastObj)) Spawn(blastObj!, Node.Position, Node.Rotation);
        if (Exists(camScript)) Remove(camScript!);
        Remove(Node.Root.SceneObject);
        oneTimeDead = false;
        GameOverReason.Report(GameOverCause.Crashed);
        GameEvents.Raise(gameOverEvent, nameof(gameOverEvent), 5f);
        // A lost aircraft ends the training steps, so none of them freezes the game over the panel.
        GameEvents.Raise(blastEvent, nameof(blastEvent), 5f);
    }

    private void Sink()
    {
        // Each of the aircraft's colliders meets the water in the same step: it sinks once.
        if (_sunk) return;
        _sunk = true;
        GameOverReason.Report(GameOverCause.Sank);
        GameEvents.Raise(gameOverEvent, nameof(gameOverEvent), 3f);
        GameEvents.Raise(blastEvent, nameof(blastEvent), 3f);

        var position = Node.Position;
        if (SceneObject.Exists(surfaceSplash))
        {
            var copy = Spawn(surfaceSplash!, position, surfaceSplash!.Node.Rotation);
            copy.Node.Position = new Vec3(position.X, 13f, position.Z);
            Remove(copy, 3f);
        }
        if (SceneObject.Exists(waterSplash))
        {
            var copy = Spawn(waterSplash!, position, waterSplash!.Node.Rotation);
            copy.Node.Position = new Vec3(position.X, 12f, position.Z);
            Remove(copy, 3f);
        }

        if (Exists(myAudio))
        {
            myAudio!.Stop();
            myAudio.PlayOneShot(splashSFX);
        }
        if (Exists(sink)) sink!.Enabled = true;
        if (Exists(camScript)) Remove(camScript!);
        Remove(Node.Root.SceneObject, 3f);
        Remove(this);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        foreach (var contact in collision.Contacts)
        {
            if (contact.ThisCollider.Tag == AirframeTag) Blast();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == WaterTag) Sink();
    }

    // ---- level-clear climb ----------------------------------------------------------------------

    /// <summary>The mission's goal is reached away from an airport: climb away, then ask to clear the level.</summary>
    public void CallLevelClear(float delay)
    {
        LevelClear(delay);
        if (Exists(camScript))
        {
            camScript!.targetTransform = camScript.camTransform2;
            camScript.lerpSpeed = 6f;
        }
        alwaysUp = true;
        GameplayControl.stopTimer = true;
    }

    private void LevelClear(float delay) => StartRoutine(LevelClearRoutine(delay));

    private static IEnumerator<Wait> LevelClearRoutine(float delay)
    {
        yield return Wait.For(delay);
        GameEvents.Raise(levelClearEvent, nameof(levelClearEvent), 0f);
    }
}
