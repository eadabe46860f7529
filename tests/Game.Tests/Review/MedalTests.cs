/*
 * Loads each shipped level's scene and checks that the medal limits set there are ordered and rank
 * a table of made-up flights as expected. Nothing is flown: the results are built by hand from the
 * scene's own limits and passed straight to Award, so retuned limits move most cases with them.
 */
using Engine.Assets;
using Game.Review;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Review;

/// <summary>Each level's medal thresholds, as its scene file sets them, ranking flights of every kind.</summary>
public sealed class MedalTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Each_levels_thresholds_rank_its_flights(int level)
    {
        using var game = GameHarness.Load(LevelNumbering.SceneNameOfLevel(level));
        var medals = game.Get<Medals>("FlightReview");
        Assert.True(0f < medals.gold && medals.gold < medals.silver && medals.silver < medals.bronze, $"Level{level}: gold {medals.gold}, silver {medals.silver}, bronze {medals.bronze}");
        // Strict order leaves a silver band between the limits; the cases one unit past goldOffset
        // rely on it being wide enough.
        Assert.True(medals.goldSink < medals.silverSink && medals.goldOffset < medals.silverOffset);

        // The defaults must earn gold in every level, so each case shows the effect of what it
        // changes; missed: 1 gives 3 rings of 4.
        FlightResult Flight(float seconds, bool landed = true, float sink = 8f, float offset = 1f, int missed = 0) =>
            new(level, seconds, 4 - missed, 4, 4, landed, sink, offset, 300f, default);

        // Fixed numbers bind the scenes too: a sink of 20 must fall between goldSink and
        // silverSink, and bronze must be at least a second slower than silver.
        var cases = new (FlightResult Flight, Medal Expected, string What)[]
        {
            (Flight(medals.gold), Medal.Gold, "at the gold time, a soft and straight touchdown"),
            (Flight(medals.gold + 0.01f), Medal.Silver, "just over the gold time"),
            (Flight(medals.silver), Medal.Silver, "at the silver time"),
            (Flight(medals.silver + 0.01f), Medal.Bronze, "just over the silver time"),
            (Flight(medals.bronze), Medal.Bronze, "at the bronze time"),
            (Flight(medals.bronze + 0.01f), Medal.None, "slower than bronze"),
            (Flight(medals.gold, sink: 20f), Medal.Silver, "the landing button's drop without a flare"),
            (Flight(medals.gold, sink: medals.silverSink + 1f), Medal.Bronze, "a hard landing"),
            (Flight(medals.gold, offset: medals.goldOffset + 1f), Medal.Silver, "off the centre line"),
            (Flight(medals.gold, offset: medals.silverOffset + 1f), Medal.Bronze, "far off the centre line"),
            (Flight(medals.gold, missed: 1), Medal.Bronze, "a ring missed"),
            (Flight(medals.silver + 1f, sink: 30f), Medal.Bronze, "slow and hard: the lower of the two"),
            (Flight(medals.gold, landed: false, sink: 99f, offset: 99f), Medal.Gold, "a goal reached without a landing"),
            (new FlightResult(level, medals.gold, 0, 3, 0, true, 8f, 1f, 300f, default), Medal.Gold, "guide rings passed by, none asked for"),
        };
        // The message is built even when a case passes, so Award runs twice per flight.
        foreach (var (flight, expected, what) in cases)
            Assert.True(medals.Award(flight) == expected, $"Level{level}, {what}: {medals.Award(flight)}, not {expected}");
    }
}
