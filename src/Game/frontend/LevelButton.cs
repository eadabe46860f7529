using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// A level button of the picker (prefabs/LevelButton.yaml): it shows its level's number (child
/// "Caption"), marks the level chosen now, and dims a locked level and shows its padlock (child
/// "Lock"), so the player sees at a glance where they may fly. A click chooses its level through
/// the menu it sits under.
/// </summary>
public class LevelButton : Component
{
    /// <summary>The level index the button chooses (level n is n - 1).</summary>
    public int levelIndex;
    public Color4 normal = new(0.16f, 0.5f, 0.86f, 1f);
    public Color4 chosen = new(1f, 0.72f, 0.2f, 1f);
    public Color4 locked = new(0.3f, 0.33f, 0.38f, 1f);

    [NonSerialized] private Image? _image;
    [NonSerialized] private SceneObject? _lock;
    [NonSerialized] private int _state = -1;

    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _lock = Node.Find("Lock")?.SceneObject;
        var caption = Node.Find("Caption")?.SceneObject.GetComponent<Text>();
        if (caption != null) caption.text = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The button's click: the menu above it selects this level.</summary>
    public void Choose() => GetComponentInParent<MenuManger>()?.Level_selected(levelIndex);

    protected override void OnFrame()
    {
        var isLocked = Settings.GetInt(Keys.LevelsCleared) < levelIndex;
        var isChosen = Settings.GetInt(Keys.MissionSelected) == levelIndex;
        var state = (isLocked ? 1 : 0) | (isChosen ? 2 : 0);
        if (state == _state) return;
        _state = state;
        if (_image != null) _image.color = isChosen ? chosen : isLocked ? locked : normal;
        _lock?.SetActive(isLocked);
    }
}
