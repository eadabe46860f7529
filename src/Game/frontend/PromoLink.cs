using Engine.SceneGraph;
using Game.Core;

namespace Game.Frontend;

/// <summary>
/// A cross-promotion button: hidden unless its settings key holds an http or https address (the
/// game ships with none), so a player never sees a button that leads nowhere.
/// </summary>
public class PromoLink : Component
{
    public string settingsKey = "";

    protected override void OnStart() => SceneObject.SetActive(Links.IsWebAddress(Settings.GetString(settingsKey)));
}
