using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>A button of a set of choices that lights up while its choice is the one in use.</summary>
public abstract class ChoiceButton : Component
{
    public Color4 normal = new(0.3f, 0.33f, 0.38f, 1f);
    public Color4 current = new(0.16f, 0.5f, 0.86f, 1f);

    [NonSerialized] private Image? _image;

    /// <summary>Whether this button's choice is the one in use.</summary>
    protected abstract bool IsCurrent { get; }

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnLateFrame()
    {
        if (_image != null) _image.color = IsCurrent ? current : normal;
    }
}

/// <summary>A graphics quality button, lit while its level is in use.</summary>
public class QualityButton : ChoiceButton
{
    public int level;

    protected override bool IsCurrent => GraphicsQuality.Of(Runtime).Level == level;
}

/// <summary>The small or big aircraft tab of the hangar, lit while its screen is shown.</summary>
public class AircraftTab : ChoiceButton
{
    public MenuManger? menu;
    public bool big;

    protected override bool IsCurrent => menu != null && menu.bigPlanes == big;
}
