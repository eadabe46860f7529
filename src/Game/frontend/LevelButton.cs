using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// A level button of the picker (prefabs/LevelButton.yaml): it shows its level's number (child
/// "Caption"), marks the level chosen now, and dims a locked level and shows its padlock (child
/// "Lock"), so the player sees at a glance where they may fly, and the level's best medal as a
/// star in its colour (child "Medal", hidden before one is won). A click chooses its level through
/// the menu it sits under.
/// </summary>
public class LevelButton : Component
{
    /// <summary>The level index the button chooses (level n is n - 1).</summary>
    public int levelIndex;
    public Color4 normal = new(0.16f, 0.5f, 0.86f, 1f);
    public Color4 chosen = new(1f, 0.72f, 0.2f, 1f);
    public Color4 locked = new(0.3f, 0.33f, 0.38f, 1f);
    public Color4 gold = new(1f, 0.8f, 0.25f, 1f);
    public Color4 silver = new(0.85f, 0.88f, 0.92f, 1f);
    public Color4 bronze = new(0.85f, 0.55f, 0.3f, 1f);

    private Color4 MedalColour(int medal) => medal switch { 3 => gold, 2 => silver, _ => bronze };

    [NonSerialized] private Image? _image;
    [NonSerialized] private SceneObject? _lock;
    [NonSerialized] private Image? _medal;
    [NonSerialized] private string _medalKey = "";
    [NonSerialized] private int _state = -1;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _lock = Node.Find("Lock")?.SceneObject;
        _medal = Node.Find("Medal")?.SceneObject.GetComponent<Image>();
        // Built once: the button reads the key every frame.
        _medalKey = Keys.BestMedal(levelIndex + 1);
        var caption = Node.Find("Caption")?.SceneObject.GetComponent<Text>();
        if (caption != null) caption.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The button's click: the menu above it selects this level.</summary>
    public void Choose() => GetComponentInParent<MenuManger>()?.Level_selected(levelIndex);

    protected override void OnFrame()
    {
        var isLocked = Settings.GetInt(Keys.LevelsCleared) < levelIndex;
        var isChosen = Settings.GetInt(Keys.MissionSelected) == levelIndex;
        var medal = BestRuns.MedalOf(Settings.GetInt(_medalKey));
        var state = (isLocked ? 1 : 0) | (isChosen ? 2 : 0) | (medal << 2);
        if (state == _state) return;
        _state = state;
        if (_image != null) _image.color = isChosen ? chosen : isLocked ? locked : normal;
        _lock?.SetActive(isLocked);
        if (_medal == null) return;
        _medal.SceneObject.SetActive(medal > 0);
        _medal.color = MedalColour(medal);
    }
}
