using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Missions;

/// <summary>
/// The objective popup's text, by the level chosen in the hangar ("MissionSelected") and the
/// language ("lang"). It rewrites its own label every frame, so a change of either shows at once;
/// an index outside the catalogue or another language leaves the label as it is.
/// </summary>
public class MissionObjectiveText : Component
{
    [NonSerialized] private Text? _text;

    protected override void OnFrame()
    {
        var lang = Settings.GetString(Keys.Lang);
        var index = Settings.GetInt(Keys.MissionSelected);
        if (index < 0 || index >= MissionTexts.Selection.Length) return;
        var text = MissionTexts.For(MissionTexts.Selection[index], lang);
        if (text == null) return;
        _text ??= GetComponent<Text>();
        if (_text != null) _text.text = text;
    }
}
