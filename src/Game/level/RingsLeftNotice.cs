using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.State;

namespace Game.Level;

/// <summary>
/// Says why reaching the goal did not clear the level: rings are still to be flown. The level
/// controller shows it each time it turns a clear down for that reason; it goes a few seconds after
/// the last time.
/// </summary>
public class RingsLeftNotice : Component
{
    public Text? text;
    public float seconds = 4f;

    [NonSerialized] private float _until;

    /// <summary>Shows the notice for <paramref name="ringsLeft"/> rings; <paramref name="landed"/>: the aircraft is on the runway.</summary>
    public void Show(int ringsLeft, bool landed)
    {
        if (ringsLeft <= 0) return;
        var chinese = Settings.GetString(Keys.Lang) == Languages.Chinese;
        if (Exists(text))
        {
            var rings = chinese ? $"还有 {ringsLeft} 个圆环没有飞过：" : ringsLeft == 1 ? "1 ring still to fly: " : $"{ringsLeft} rings still to fly: ";
            var then = landed ? chinese ? "起飞，跟着箭头飞" : "take off and follow the arrow" : chinese ? "跟着箭头飞" : "follow the arrow";
            text!.text = rings + then;
        }
        _until = Clock.Time + seconds;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Clock.Time > _until) SceneObject.SetActive(false);
    }
}
