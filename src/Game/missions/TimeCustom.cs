using Engine.SceneGraph;
using Engine.UI;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// A countdown of whole seconds for the flag-driven driver: it counts on below zero, and the first
/// frame below zero ends the game, once.
/// </summary>
public class TimeCustom : Component
{
    public float timeLeft;
    [NonSerialized] public bool canOver = true;
    [NonSerialized] public Text? text;

    protected override void OnStart()
    {
        text = GetComponent<Text>();
        // It counts on below zero: the texts down to where its label rests are ready too.
        NumberText.Prepare(NumberText.Lowest, (int)MathF.Ceiling(timeLeft));
    }

    protected override void OnFrame()
    {
        timeLeft -= Clock.DeltaTime;
        // Truncated toward zero: anything between -1 and 1 shows 0.
        if (Exists(text)) text!.text = NumberText.OfCountdown((int)timeLeft);
        if (timeLeft < 0f && canOver)
        {
            GameManager.GameOver = true;
            canOver = false;
        }
    }
}
