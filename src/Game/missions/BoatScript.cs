using Engine.Physics;
using Engine.SceneGraph;
using Game.Flight;
using Game.Level;

namespace Game.Missions;

/// <summary>
/// The goal of a rescue, fire or food mission: the trigger volume at the boat, the fire or the drop
/// zone. The airframe flying in once every ring is collected shows the mission's effect on the
/// aircraft (the water curtain, or the two food parcels) and asks the aircraft to clear the level
/// 3 seconds later. The effects are children of the airframe (tagged "Body") named "WaterFall",
/// "Food" and "Food2"; a goal whose aircraft lacks them still clears the level.
/// </summary>
public class BoatScript : Component
{
    public const string WaterFallName = "WaterFall";
    public const string FoodName = "Food";
    public const string Food2Name = "Food2";
    public const float ClearDelay = 3f;

    public bool fireMission;
    [NonSerialized] public SceneObject? waterFall;
    public bool foodMission;
    [NonSerialized] public SceneObject? food1;
    [NonSerialized] public SceneObject? food2;

    protected override void OnStart()
    {
        if (fireMission)
        {
            waterFall = Effect(WaterFallName);
            waterFall?.SetActive(false);
            return;
        }
        if (foodMission)
        {
            food1 = Effect(FoodName);
            food2 = Effect(Food2Name);
            food1?.SetActive(false);
            food2?.SetActive(false);
        }
    }

    // The airframe's direct child of that name (inactive children included: the model may ship them hidden).
    private SceneObject? Effect(string name)
    {
        var body = FindWithTag(AirplaneControl.AirframeTag);
        if (body == null) return null;
        foreach (var child in body.Node.Children)
        {
            if (child.Name == name) return child.SceneObject;
        }
        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != AirplaneControl.AirframeTag) return;
        if (GameplayControl.rings != 0)
        {
            // The goal waits for the route: say so, as the runway does.
            if (GameplayControl.instance is { ringsLeftNotice: { } notice }) notice.Show(GameplayControl.rings, landed: false);
            return;
        }
        if (fireMission && SceneObject.Exists(waterFall)) waterFall!.SetActive(true);
        if (foodMission)
        {
            if (SceneObject.Exists(food1)) food1!.SetActive(true);
            if (SceneObject.Exists(food2)) food2!.SetActive(true);
        }
        other.Node.Root.SceneObject.GetComponent<AirplaneControl>()?.CallLevelClear(ClearDelay);
    }
}
