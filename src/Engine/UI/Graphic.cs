using Engine.Core;
using Engine.Loop;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>A drawn UI element (text or picture) with a colour; it takes the pointer over its rectangle.</summary>
public abstract class Graphic : Component, IRaycastTarget
{
    public Color4 color = Color4.White;

    /// <summary>False: the pointer passes through this element.</summary>
    public bool raycastTarget = true;

    [NonSerialized] private RectTransform? _rect;

    public RectTransform rectTransform => _rect is { IsRemoved: false } r ? r : _rect = RectTransform.On(SceneObject);

    public bool IsRaycastTarget => raycastTarget;

    protected override void OnCreate() => _ = rectTransform;
}

/// <summary>Shared checks of the interactive widgets.</summary>
internal static class UiGroups
{
    /// <summary>False when any enabled canvas group above (up to one that ignores its parents) is not interactable.</summary>
    public static bool GroupsAllowInteraction(Component c)
    {
        for (var n = c.Node; n != null; n = n.Parent)
        {
            var g = n.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public static Log? LogOf(Component c) => c.SceneObject?.Scene?.Runtime.Log;
}
