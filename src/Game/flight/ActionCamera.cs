using Engine.Audio;
using Engine.Physics;
using Engine.SceneGraph;
using Game.Core;

namespace Game.Flight;

/// <summary>
/// A trigger volume along a route with a camera of its own: while the aircraft is inside, that camera
/// is on and keeps the aircraft in view, and the main camera's audio listener is off.
/// </summary>
public class ActionCamera : Component
{
    public SceneObject? cameraCustom;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] public bool canLook;

    protected override void OnStart()
    {
        player = FindWithTag(Tags.Player);
    }

    protected override void OnFrame()
    {
        if (!canLook || !SceneObject.Exists(player) || !SceneObject.Exists(cameraCustom)) return;
        cameraCustom!.Node.LookAt(player!.Node.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        SetMainListener(false);
        canLook = true;
        if (SceneObject.Exists(cameraCustom)) cameraCustom!.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        SetMainListener(true);
        canLook = false;
        if (SceneObject.Exists(cameraCustom)) cameraCustom!.SetActive(false);
    }

    private void SetMainListener(bool on)
    {
        var listener = FindWithTag(LookAtCamera.MainCameraTag)?.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = on;
    }
}
