using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Shows a panel (through its canvas group) only while a hangar model is on display: a jet's lock panel over that jet.</summary>
public class ShownWithModel : Component
{
    public SceneObject? model;

    [NonSerialized] private CanvasGroup? _group;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void OnLateFrame()
    {
        if (_group == null) return;
        var shown = model != null && model.ActiveInHierarchy;
        _group.alpha = shown ? 1f : 0f;
        _group.interactable = shown;
        _group.blocksRaycasts = shown;
    }
}
