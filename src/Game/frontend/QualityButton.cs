using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>A graphics quality button that lights up while its level is the one in use.</summary>
public class QualityButton : Component
{
    public int level;
    public Color4 normal = new(0.3f, 0.33f, 0.38f, 1f);
    public Color4 current = new(0.16f, 0.5f, 0.86f, 1f);

    [NonSerialized] private Image? _image;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnLateFrame()
    {
        if (_image != null) _image.color = GraphicsQuality.Of(Runtime).Level == level ? current : normal;
    }
}
