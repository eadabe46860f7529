namespace Engine.Loop;

/// <summary>
/// Where the loop stood at one moment between frames: every reading of the clock, the part of a
/// physics step that the frames had not yet run, and what the systems carry from frame to frame
/// (held keys and touches, a stick's lean). Frames recorded from that moment and run again from it
/// (<see cref="Runtime.ReturnTo"/>) meet the same times and the same input, to the bit.
/// </summary>
public sealed class LoopMark
{
    internal LoopMark(FrameClock.Reading clock, double fixedCarry, (EngineSystem System, object State)[] systems, bool startsAtSwitch)
    {
        Clock = clock;
        FixedCarry = fixedCarry;
        Systems = systems;
        StartsAtSwitch = startsAtSwitch;
    }

    /// <summary>Taken while a scene was built at the end of a frame, whose components start right there (not in the next frame).</summary>
    internal bool StartsAtSwitch { get; }

    internal FrameClock.Reading Clock { get; }

    internal double FixedCarry { get; }

    internal (EngineSystem System, object State)[] Systems { get; }

    /// <summary>Scaled seconds since start at the mark.</summary>
    public double Time => Clock.Time;

    /// <summary>The frames run before the mark.</summary>
    public long FrameCount => Clock.FrameCount;
}
