using Engine.Animation;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// A panel switched by a <see cref="MenuManager"/>: its animator's "On" plays it in and out, its canvas
/// group takes or refuses input. Without a canvas group the panel is shown and hidden by its object.
/// </summary>
public class Menu : Component
{
    [NonSerialized] public Animator? myAnim;
    [NonSerialized] public CanvasGroup? canvas;

    protected override void OnCreate()
    {
        myAnim = GetComponent<Animator>();
        canvas = GetComponent<CanvasGroup>();
    }

    public void Open() => Switch(true);

    public void Close() => Switch(false);

    private void Switch(bool on)
    {
        // A panel that starts hidden has not been created yet when it is first opened.
        myAnim ??= GetComponent<Animator>();
        canvas ??= GetComponent<CanvasGroup>();
        if (Exists(myAnim)) myAnim!.SetBool("On", on);
        if (Exists(canvas))
        {
            canvas!.blocksRaycasts = on;
            canvas.interactable = on;
        }
        else
        {
            SceneObject.SetActive(on);
        }
        SceneObject.Scene?.Runtime.Trace.Event("panel", "name", Name, "state", on ? "open" : "closed");
    }
}
