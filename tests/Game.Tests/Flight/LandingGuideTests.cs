/*
 * Flies whole levels on the autopilot and collects the distinct phrases the landing guide shows.
 * FlyAndWatch loads the level, makes the autopilot the input source and samples the panel until
 * the level is cleared, failing at once if advice appears while a ring is still to fly. Each test
 * then checks the returned phrases.
 */
using Engine.UI;
using Game.Autopilot;
using Game.Level;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Flight;

/// <summary>The landing guide under the way arrow, watched through a whole flight of a real level.</summary>
public class LandingGuideTests : IDisposable
{
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    private List<string> FlyAndWatch(string scene)
    {
        _game = GameHarness.Load(scene, s => s.SetString(Keys.Lang, "en"));
        var panel = _game.Object("CockpitHUD/LandingGuide");
        var text = _game.Get<Text>("CockpitHUD/LandingGuide/Text");
        var route = _game.Get<Game.Missions.arroPoint>("Main Camera/Arrow");
        var seen = new List<string>();
        var input = new AutopilotInput(_game.Rt, _game.Input);
        _game.InputState.Source = input;
        _game.RunUntil(() =>
        {
            if (panel.ActiveSelf)
            {
                Assert.True(GameplayControl.rings == 0, "no landing advice while rings are left");
                var ring = route.checkPoints;
                // Passes when the route's target is missing or is no ring; a ring passes only once
                // its Z is below the aircraft's.
                Assert.True(ring?.GetComponent<Game.Missions.RingScript>() == null || ring.Node.Position.Z < input.Pilot.Aircraft!.Node.Position.Z,
                    "no landing advice while a ring ahead of the aircraft is still to fly");
                // The prefixes stack: a frozen clock and no ground contact give "held: air: "
                // before the guide's text.
                var said = (_game.Clock.TimeScale < 0.01f ? "held: " : "") + (input.Pilot.Aircraft?.touchGround == true ? "ground: " : "air: ") + text.text;
                // Compared with the last entry only, so a steady phrase is stored once but may
                // return after another.
                if (seen.Count == 0 || seen[^1] != said) seen.Add(said);
            }
            return GameplayControl.instance?.levelClear == true;
        }, 400f);
        // Also catches the flight that ran out its 400 seconds.
        Assert.True(GameplayControl.instance?.levelClear, "cleared");
        return seen;
    }

    [Fact]
    public void AtTheDestinationItTalksThePilotOntoTheRunway()
    {
        var seen = FlyAndWatch("Level2");
        Assert.Contains("air: Hold LAND when the mark turns green", seen);
    }

    [Fact]
    public void InTheTrainingFlightItWaitsForTheRouteThenTalksThePilotDownThroughTheLessons()
    {
        var seen = FlyAndWatch("Level1");
        Assert.Contains("air: Hold LAND when the mark turns green", seen);
        // While the landing lesson holds play still, the guide goes on saying what to do.
        Assert.Contains("held: air: Hold LAND when the mark turns green", seen);
    }

    [Fact]
    public void ItSaysNothingWhereTheLevelEndsAwayFromTheAirport()
    {
        Assert.Empty(FlyAndWatch("Level3"));
    }
}
