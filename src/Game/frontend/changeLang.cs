using Engine.SceneGraph;
using Game.State;

namespace Game.Frontend;

/// <summary>The language button: Chinese becomes English, anything else becomes Chinese.</summary>
public class changeLang : Component
{
    public void Change()
    {
        var code = Settings.GetString(Keys.Lang) == Languages.Chinese ? Languages.English : Languages.Chinese;
        Settings.SetString(Keys.Lang, code);
        LocalizationManager.GetInstance.setLang(code);
    }
}
