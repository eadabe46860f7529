namespace Game.Autopilot;

/// <summary>
/// A pilot with a newcomer's limits, for tests and the bench: it looks only at the screen (a
/// <see cref="ScreenView"/>), it decides at most four times a second from what it saw at least
/// 0.3 s earlier, and its hands work keys that are on or off. It flies as the game's own hints tell
/// a first-time player: follow the way dial's needle, put the path mark on the green ring, keep
/// clear of the ground on the height read-out, do what a training lesson or the landing guide
/// says, and hold LAND once the path mark turns green. It knows nothing a player could not see.
/// </summary>
public sealed class NewcomerPilot
{
    /// <summary>The least time from seeing to acting, and the least time between two decisions (s).</summary>
    public const float ReactionSeconds = 0.3f;
    public const float DecisionSeconds = 0.25f;

    /// <summary>This pilot's own time from seeing to acting and between decisions: a try of its own.</summary>
    public readonly float reaction;
    public readonly float decisionEvery;

    /// <summary>A pilot whose reaction and pace vary with <paramref name="seed"/> (0: the quickest the limits allow).</summary>
    public NewcomerPilot(int seed = 0)
    {
        var r = seed == 0 ? null : new Random(seed);
        reaction = ReactionSeconds + (float)(r?.NextDouble() ?? 0.0) * 0.15f;
        decisionEvery = DecisionSeconds + (float)(r?.NextDouble() ?? 0.0) * 0.1f;
    }

    /// <summary>The shortest a tap of a key lasts (s).</summary>
    public const float ShortestTap = 0.1f;

    /// <summary>Height above the ground kept between targets, and the least height away from a landing (m).</summary>
    public float cruiseHeight = 90f;
    public float lowestHeight = 35f;

    /// <summary>Height over a goal (the boat, the fire, the camp) the pilot passes at (m).</summary>
    public float goalPassHeight = 30f;

    /// <summary>Height above the runway held on the approach until the path mark turns green (m).</summary>
    public float approachHeight = 45f;

    /// <summary>Degrees of the needle that the pilot lets be, and that it corrects with one tap.</summary>
    public float headingSlack = 1.5f;

    /// <summary>Degrees between the mark and its target on the screen that the pilot lets be.</summary>
    public float pitchSlack = 1.2f;

    private float _turnRate = 20f;
    private float _gearTappedAt = -10f;
    private bool _landing;

    /// <summary>What the keys should do after one decision.</summary>
    public struct Hands
    {
        /// <summary>-1 left, 1 right, 0 none; for <see cref="TurnFor"/> seconds (0: until the next decision).</summary>
        public int Turn;
        public float TurnFor;

        /// <summary>-1 nose down (W), 1 nose up (S), 0 none; for <see cref="PitchFor"/> seconds (0: until the next decision).</summary>
        public int Pitch;
        public float PitchFor;

        /// <summary>1 throttle up, -1 down, 0 leave it.</summary>
        public int Throttle;

        public bool Land;
        public bool GearTap;
    }

    /// <summary>
    /// What the pilot decides at <paramref name="now"/> from <paramref name="seen"/>, seen at least
    /// the reaction time before; <paramref name="turnedSince"/> is how long a turn key has been held
    /// since then (seconds, right positive): the pilot allows for the turn it knows it made.
    /// </summary>
    public Hands Decide(in ScreenView seen, float now, float turnedSince)
    {
        var h = new Hands();
        if (Lesson(seen, ref h)) return h;
        if (_landing)
        {
            // Held from the green mark through the touchdown and on to the stop, as the guide says.
            h.Land = true;
            h.Throttle = seen.Throttle > 0.02f ? -1 : 0;
            return h;
        }

        var airborne = seen.Height > 1.5f || seen.Speed < 1f && seen.Height > 0.5f;
        if (!airborne)
        {
            // The take-off: full throttle, and the pull once the speedometer is green.
            h.Throttle = seen.Throttle < 0.99f ? 1 : 0;
            if (seen.Band == 2) h.Pitch = 1;
            return h;
        }
        if (seen.Band == 0)
        {
            // Too slow: the red band. Throttle up and let the nose down.
            h.Throttle = 1;
            h.Pitch = seen.Height > lowestHeight ? -1 : 0;
            return h;
        }
        h.Throttle = seen.Throttle < 0.99f ? 1 : 0;

        Guide(seen, now, ref h, out var holdHeight);
        if (_landing)
        {
            h.Land = true;
            return h;
        }
        Heading(seen, turnedSince, ref h);
        Height(seen, holdHeight, ref h);
        return h;
    }

    /// <summary>The training's lessons say what to do, and play stands still until it is done.</summary>
    private bool Lesson(in ScreenView seen, ref Hands h)
    {
        var lesson = seen.Lesson;
        if (lesson.Length == 0) return false;
        if (lesson.Contains("slider", StringComparison.Ordinal)) h.Throttle = 1;
        else if (lesson.Contains("right left", StringComparison.Ordinal)) { h.Turn = 1; h.TurnFor = ShortestTap; }
        else if (lesson.Contains("land button", StringComparison.Ordinal)) { _landing = true; h.Land = true; }
        else if (lesson.Contains("pull the joystick", StringComparison.Ordinal)) h.Throttle = seen.Throttle < 0.99f ? 1 : 0;
        return true;
    }

    /// <summary>The landing guide's words on the approach; the height to hold, or NaN for the pilot's own choice.</summary>
    private void Guide(in ScreenView seen, float now, ref Hands h, out float holdHeight)
    {
        holdHeight = float.NaN;
        var guide = seen.Guide;
        if (guide.Length == 0) return;
        holdHeight = approachHeight;
        if (guide.StartsWith("Lower the landing gear", StringComparison.Ordinal))
        {
            if (now - _gearTappedAt > 1.5f)
            {
                h.GearTap = true;
                _gearTappedAt = now;
            }
        }
        else if (guide.StartsWith("Too high", StringComparison.Ordinal))
        {
            holdHeight = MathF.Max(lowestHeight * 0.6f, seen.Height - 30f);
        }
        else if (guide.StartsWith("Hold LAND when", StringComparison.Ordinal) && seen.MarkGreen)
        {
            _landing = true;
        }
    }

    /// <summary>Turn toward the needle, allowing for the turn already under way since the picture was seen.</summary>
    private void Heading(in ScreenView seen, float turnedSince, ref Hands h)
    {
        if (!seen.Dial) return;
        var bearing = seen.Bearing - turnedSince * _turnRate;
        // Far behind and close by: a ring missed, or a goal passed. Fly on a little first, so the
        // turn back has room to come round onto it.
        if (MathF.Abs(bearing) > 110f && seen.Distance < 800f) return;
        if (MathF.Abs(bearing) <= headingSlack) return;
        h.Turn = bearing > 0f ? 1 : -1;
        var seconds = MathF.Abs(bearing) / _turnRate;
        // Short of a whole decision: a tap as long as the turn needs.
        if (seconds < decisionEvery) h.TurnFor = MathF.Max(ShortestTap, seconds);
    }

    /// <summary>Up or down: the path mark onto the target drawn on the screen, or the height read-out to a height.</summary>
    private void Height(in ScreenView seen, float holdHeight, ref Hands h)
    {
        float error;
        if (float.IsNaN(holdHeight) && seen.Target && seen.Mark && seen.Distance < 2500f)
        {
            // Degrees the target is drawn above (+) or below the mark; a goal is passed over, not hit.
            error = (seen.TargetAt.Y - seen.MarkAt.Y) / seen.PixelsPerDegree;
            if (!seen.TargetIsGate) error += MathF.Atan2(goalPassHeight, MathF.Max(seen.Distance, 50f)) * 180f / MathF.PI;
            if (seen.Height < lowestHeight && error < 0f && seen.TargetIsGate == false) error = 0f;
        }
        else
        {
            var wanted = float.IsNaN(holdHeight) ? cruiseHeight : holdHeight;
            // Ten metres of height error count as a degree.
            error = (wanted - seen.Height) / 10f;
        }
        if (seen.Height < lowestHeight * 0.5f && !seen.TargetIsGate && float.IsNaN(holdHeight)) error = MathF.Max(error, 2f);
        if (MathF.Abs(error) <= pitchSlack) return;
        h.Pitch = error > 0f ? 1 : -1;
        if (MathF.Abs(error) < 4f) h.PitchFor = ShortestTap + 0.03f * MathF.Abs(error);
    }

    /// <summary>How fast the needle swung (degrees a second) while a turn key was held all along: the pilot learns the turn rate.</summary>
    public void LearnTurnRate(float swing)
    {
        if (swing > 5f && swing < 60f) _turnRate += (swing - _turnRate) * 0.3f;
    }
}
