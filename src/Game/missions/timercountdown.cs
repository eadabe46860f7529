using Engine.SceneGraph;
using Engine.UI;

namespace Game.Missions;

/// <summary>A countdown label in whole seconds, rounded; it only shows the time and ends nothing.</summary>
#pragma warning disable CS8981 // the game's own name for this label, kept as the scenes know it
public class timercountdown : Component
#pragma warning restore CS8981
{
    public float timersaved;
    public Text? textshowing;

    protected override void OnStart() => NumberText.Prepare(NumberText.Lowest, (int)MathF.Ceiling(timersaved) + 1);

    protected override void OnFrame()
    {
        timersaved -= Clock.DeltaTime;
        if (Exists(textshowing)) textshowing!.text = NumberText.OfCountdown((int)MathF.Round(timersaved, MidpointRounding.AwayFromZero));
    }
}
