using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>Swaps the picture on its object between a Chinese and an English one with the interface language.</summary>
public class LocalizationImage : Component
{
    /// <summary>The language code last applied (not a table key).</summary>
    [NonSerialized] public string key = "";

    public string? zh;
    public string? en;

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (!string.Equals(key, LocalizationManager.GetInstance.language, StringComparison.Ordinal)) Apply();
    }

    private void Apply()
    {
        key = LocalizationManager.GetInstance.language;
        var image = GetComponent<Image>();
        if (image == null) return;
        // Any other code keeps the picture the image has.
        if (key == LocalizationManager.chinese) image.sprite = zh;
        else if (key == LocalizationManager.english) image.sprite = en;
    }
}
