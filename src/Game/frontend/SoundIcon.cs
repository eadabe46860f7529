using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>The sound button's icon: a speaker while sound is on, a crossed one while it is off.</summary>
public class SoundIcon : Component
{
    public Image? icon;
    public string on = "icon_sound";
    public string off = "icon_mute";

    protected override void OnLateFrame()
    {
        if (icon == null) return;
        var picture = MenuManger.sound_bool && MenuManger.txt_bool ? on : off;
        if (!ReferenceEquals(icon.sprite, picture)) icon.sprite = picture;
    }
}
