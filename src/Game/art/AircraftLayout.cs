namespace Game.Art;

/// <summary>
/// Where the parts of one aircraft model sit, in the model's own space (metres; origin on the
/// fuselage axis at the wing root, nose along +z, up +y). Prefabs put the gear, propeller, streak
/// emitters and camera anchors here; content/README.md lists the same numbers.
/// </summary>
public sealed record AircraftLayout(
    string Name,
    bool IsJet,
    Vec3 NoseGear,
    Vec3 MainGearLeft,
    Vec3 MainGearRight,
    float NoseStrutLength,
    float MainStrutLength,
    float WheelRadius,
    Vec3? PropellerHub,
    float PropellerRadius,
    Vec3 WingTipLeft,
    Vec3 WingTipRight,
    Vec3 ChaseCamera,
    Vec3 CockpitCamera,
    Vec3[] Exhausts,
    float Length,
    float Wingspan)
{
    /// <summary>Height of the wheels' lowest point below the origin with the gear down (the origin sits this high over the runway).</summary>
    public float GroundClearance => -(MainGearLeft.Y - MainStrutLength - WheelRadius);

    /// <summary>The bottom of the nose wheel, below the origin, with the gear down.</summary>
    public float NoseWheelBottom => NoseGear.Y - NoseStrutLength - WheelRadius;

    public Vec3 NoseWheel => NoseGear - new Vec3(0, NoseStrutLength, 0);

    public Vec3 MainWheelLeft => MainGearLeft - new Vec3(0, MainStrutLength, 0);

    public Vec3 MainWheelRight => MainGearRight - new Vec3(0, MainStrutLength, 0);
}
