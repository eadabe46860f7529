using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Game.Frontend;

/// <summary>
/// Shows the sound's state on its button, beside its label ("ON" while sound is on): the icon is a speaker while sound is on and a crossed one while it is off, and the small line
/// under the button says it in words while the main menu is open (the other panels reach up under it).
/// </summary>
public class SoundIcon : Component
{
    public Image? icon;
    public string on = "icon_sound";
    public string off = "icon_mute";

    /// <summary>The line under the button, and the string table's records it reads.</summary>
    public Text? state;
    public string onKey = "sound_is_on";
    public string offKey = "sound_is_off";
    public Menu1? shownWith;

    protected override void OnLateFrame()
    {
        var isOn = MenuManger.sound_bool && MenuManger.txt_bool;
        if (icon != null)
        {
            var picture = isOn ? on : off;
            if (!ReferenceEquals(icon.sprite, picture)) icon.sprite = picture;
        }
        if (state == null) return;
        var shown = shownWith == null || shownWith.isOpen;
        var line = state.Node.Parent?.SceneObject;
        if (line != null && line.ActiveSelf != shown) line.SetActive(shown);
        if (shown)
        {
            var words = isOn
                ? LocalizationManager.GetInstance.GetValue(onKey, "Sound is on")
                : LocalizationManager.GetInstance.GetValue(offKey, "Sound is off");
            if (!string.Equals(state.text, words, StringComparison.Ordinal)) state.text = words;
        }
    }
}
