using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>Names the aircraft on display: the string-table key "model_" followed by the model's object name.</summary>
public class ModelNameLabel : Component
{
    public MenuManger? menu;

    [NonSerialized] private LocalizationText? _text;
    [NonSerialized] private SceneObject? _shown;

    protected override void OnCreate() => _text = GetComponent<LocalizationText>();

    protected override void OnLateFrame()
    {
        if (menu == null || _text == null) return;
        var models = menu.Models;
        var model = menu.Cur_Model >= 0 && menu.Cur_Model < models.Count ? models[menu.Cur_Model] : null;
        if (model == null || ReferenceEquals(model, _shown)) return;
        _shown = model;
        _text.key = "model_" + model.Name;
    }
}
