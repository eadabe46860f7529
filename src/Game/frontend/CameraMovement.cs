using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>
/// The hangar's orbit camera: one finger (a left drag) turns the view around the target, two
/// fingers (the wheel, or a Ctrl drag) pinch it nearer or farther. It places the camera after all
/// other work of the frame, and measures itself anew from the camera each time it is switched on:
/// the view's yaw and pitch with their signs, so the view keeps its side after the level picker.
/// A pinch zooms by a share of the distance per pixel of spread, whatever the frame rate (a wheel
/// step in and one out come back to the same distance), and the view eases to the distance asked
/// for on every frame, not only while the fingers move.
/// </summary>
public class CameraMovement : Component
{
    public Node? target;
    public Vec3 targetOffset;
    public float distance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomRate = 40;
    public float zoomDampening = 5f;
    [NonSerialized] public float xDeg;
    [NonSerialized] public float yDeg;
    [NonSerialized] public float currentDistance;
    [NonSerialized] public float desiredDistance;
    [NonSerialized] public Quat currentRotation;
    [NonSerialized] public Quat desiredRotation;
    [NonSerialized] public Quat rotation;
    [NonSerialized] public Vec3 position;
    [NonSerialized] public bool oneTime;

    /// <summary>The frame a pinch's <see cref="zoomRate"/> is reckoned over (a phone's 60 frames a second).</summary>
    private const float PinchFrame = 1f / 60f;

    protected override void OnEnable() => Init();

    protected override void OnStart()
    {
        Init();
        oneTime = true;
    }

    public void Init()
    {
        if (target == null || target.SceneObject.IsRemoved)
        {
            var made = new SceneObject("Cam Target");
            made.Node.Position = Node.Position + Node.Forward * distance;
            Runtime.Add(made);
            target = made.Node;
        }
        distance = Vec3.Distance(Node.Position, target.Position);
        currentDistance = distance;
        desiredDistance = distance;
        position = Node.Position;
        rotation = Node.Rotation;
        currentRotation = Node.Rotation;
        desiredRotation = Node.Rotation;
        // The angles the drag turns from, signed: the drag builds the view as pitch yDeg, yaw -xDeg.
        var forward = Node.Forward;
        xDeg = -MathF.Atan2(forward.X, forward.Z) * GameMath.Rad2Deg;
        yDeg = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * GameMath.Rad2Deg;
    }

    protected override void OnLateFrame()
    {
        if (target == null || target.SceneObject.IsRemoved) return;
        var input = InputState.Of(Runtime);
        var dt = Clock.DeltaTime;
        Rotate(input, dt);
        Zoom(input);
        currentDistance = GameMath.Lerp(currentDistance, desiredDistance, dt * zoomDampening);
        position = target.Position - (Vec3.Transform(Vec3.UnitZ, rotation) * currentDistance + targetOffset);
        Node.Position = position;
    }

    private void Rotate(InputState input, float dt)
    {
        if (input.touchCount == 1)
        {
            var touch = input.GetTouch(0);
            // A moved touch with no time since its last change has no speed to speak of: skip it
            // rather than turn by an unbounded amount.
            if (touch.phase == TouchPhase.Moved && touch.deltaTime > 0f)
            {
                var speed = touch.deltaPosition.Length() / touch.deltaTime;
                desiredRotation = GameMath.Euler(yDeg, -xDeg, 0f);
                xDeg += touch.deltaPosition.X * xSpeed * dt * speed * 0.00001f;
                yDeg += touch.deltaPosition.Y * ySpeed * dt * speed * -0.00001f;
                yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
                currentRotation = Node.Rotation;
                rotation = GameMath.Nlerp(currentRotation, desiredRotation, dt * zoomDampening);
                Node.Rotation = rotation;
            }
            else if (touch.phase == TouchPhase.Began)
            {
                desiredRotation = Node.Rotation;
            }
        }
        if (Node.Rotation != desiredRotation)
        {
            rotation = GameMath.Nlerp(Node.Rotation, desiredRotation, dt * zoomDampening);
            Node.Rotation = rotation;
        }
    }

    private void Zoom(InputState input)
    {
        if (input.touchCount != 2) return;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        var previous = Vec2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        var current = Vec2.Distance(a.position, b.position);
        // Spreading the fingers brings the view nearer, pinching takes it away, by the same share.
        desiredDistance *= MathF.Exp((previous - current) * PinchFrame * zoomRate * 0.001f);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
    }

    /// <summary>Brings an angle within one turn, then clamps it to <paramref name="min"/> … <paramref name="max"/>.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
