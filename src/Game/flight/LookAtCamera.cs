using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Flight;

/// <summary>Turns its object so that its forward axis points at a camera (the main camera unless one is set).</summary>
public class LookAtCamera : Component
{
    public const string MainCameraTag = "MainCamera";

    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    public void FaceCamera()
    {
        if (!Exists(lookAtCamera)) return;
        Node.LookAt(lookAtCamera!.Node.Position);
    }

    protected override void OnStart()
    {
        if (!Exists(lookAtCamera)) lookAtCamera = FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        if (lookOnlyOnAwake) FaceCamera();
    }

    protected override void OnFrame()
    {
        if (!lookOnlyOnAwake) FaceCamera();
    }
}
