using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>
/// Shows a panel (through its canvas group) only while one of some hangar models is on display, or,
/// with <see cref="whileShown"/> off, only while none of them is: a jet's lock panel over that jet,
/// and the gift button kept out of the way while a jet's own unlock offer is up.
/// </summary>
public class ShownWithModel : Component
{
    public List<SceneObject> models = new();
    public bool whileShown = true;

    [NonSerialized] private CanvasGroup? _group;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnLateFrame()
    {
        if (_group == null) return;
        var any = false;
        for (var i = 0; i < models.Count; i++) any |= models[i] != null && models[i].ActiveInHierarchy;
        var shown = any == whileShown;
        _group.alpha = shown ? 1f : 0f;
        _group.interactable = shown;
        _group.blocksRaycasts = shown;
    }
}
