using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;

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
        if (Exists(text))
        {
            // One record for each case, so each language words its plural and order its own way.
            var words = LocalizationManager.GetInstance;
            var sentence = (ringsLeft == 1, landed) switch
            {
                (true, true) => words.GetValue("rings_left_one_landed", "{0} ring still to fly: take off and follow the arrow"),
                (true, false) => words.GetValue("rings_left_one", "{0} ring still to fly: follow the arrow"),
                (false, true) => words.GetValue("rings_left_landed", "{0} rings still to fly: take off and follow the arrow"),
                (false, false) => words.GetValue("rings_left", "{0} rings still to fly: follow the arrow"),
            };
            text!.text = sentence.Replace("{0}", ringsLeft.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        _until = Clock.Time + seconds;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Clock.Time > _until) SceneObject.SetActive(false);
    }
}
