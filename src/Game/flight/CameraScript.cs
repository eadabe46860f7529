using Engine.Core;
using Engine.SceneGraph;


namespace Game.Flight;

/// <summary>
/// The chase camera on the level's main camera: eases its position and rotation toward one of the two
/// anchors the shown aircraft carries ("CamPosition1", "CamPosition2") on every physics step. The
/// rate it uses eases toward the rate asked for.
/// </summary>
public class CameraScript : Component
{
    public const string FirstAnchorName = "CamPosition1";
    public const string SecondAnchorName = "CamPosition2";

    [NonSerialized] public Node? camTransform1;
    [NonSerialized] public Node? camTransform2;
    [NonSerialized] public Node? targetTransform;
    [NonSerialized] public float lerpSpeed = 1f;
    [NonSerialized] public float currentLerpSpeed = 1f;

    public void ChangeToTransform2() => targetTransform = camTransform2;

    public void DoubleLerpSpeed() => lerpSpeed = 6f;

    public void IncreaseLerpSpeed() => lerpSpeed = 3f;

    public void DecreaseLerpSpeed() => lerpSpeed = 1f;

    protected override void OnStart()
    {
        // Only active anchors count: the hidden aircraft variants' anchors are not found.
        camTransform1 = FindObject(FirstAnchorName)?.Node;
        camTransform2 = FindObject(SecondAnchorName)?.Node;
        targetTransform = camTransform1;
        lerpSpeed = 1f;
        currentLerpSpeed = 1f;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Clock.DeltaTime;
        currentLerpSpeed = MathF.Abs(lerpSpeed - currentLerpSpeed) > 0.1f
            ? GameMath.Lerp(currentLerpSpeed, lerpSpeed, dt)
            : lerpSpeed;

        var target = targetTransform;
        if (target == null || target.SceneObject.IsRemoved) return;
        var t = Clock.FixedDeltaTime * 6f * currentLerpSpeed;
        Node.Position = GameMath.Lerp(Node.Position, target.Position, t);
        Node.Rotation = GameMath.Slerp(Node.Rotation, target.Rotation, t);
    }
}
