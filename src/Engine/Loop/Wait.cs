namespace Engine.Loop;

/// <summary>What a routine step yields: wait this many seconds of scaled time (0: the next frame).</summary>
public readonly struct Wait
{
    public Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public static Wait For(float seconds) => new(seconds);

    public static Wait NextFrame => new(0f);
}
