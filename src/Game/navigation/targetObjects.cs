using Engine.SceneGraph;
using Engine.UI;

namespace Game.Navigation;

/// <summary>One thing a minimap tracks: the scene node it follows and the icon that shows it.</summary>
public sealed class targetObjects
{
    public Node? transform;
    public Image? icon;

    public targetObjects() { }

    public targetObjects(Node? transform, Image? icon)
    {
        this.transform = transform;
        this.icon = icon;
    }
}
