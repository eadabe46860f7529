using Engine.Animation;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// A panel opened and closed through its animator's "isOpen"; it takes input only while the animator
/// plays its "Open" state, whatever <see cref="isOpen"/> says.
/// </summary>
public class Menu1 : Component
{
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public CanvasGroup? _canvasGroup;

    // Only for a panel built without an animator: remembers what it was told.
    [NonSerialized] private bool _openWithoutAnimator;

    public bool isOpen
    {
        get
        {
            _animator ??= GetComponent<Animator>();
            return Exists(_animator) ? _animator!.GetBool("isOpen") : _openWithoutAnimator;
        }
        set
        {
            var was = isOpen;
            if (Exists(_animator)) _animator!.SetBool("isOpen", value);
            else _openWithoutAnimator = value;
            // Drivers re-assert their panels every frame; only a change is worth a trace line.
            if (was != value) SceneObject.Scene?.Runtime.Trace.Event("panel", "name", Name, "state", value ? "open" : "closed");
        }
    }

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnFrame()
    {
        if (!Exists(_canvasGroup)) return;
        var open = Exists(_animator) ? _animator!.IsInState("Open") : _openWithoutAnimator;
        _canvasGroup!.interactable = open;
        _canvasGroup.blocksRaycasts = open;
    }
}
