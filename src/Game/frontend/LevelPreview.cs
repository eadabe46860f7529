using System.Globalization;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Frontend;

/// <summary>What a level asks of the player, as its preview picture shows it.</summary>
public enum MissionKind { Training, Charter, Rescue, Fire, Food }

/// <summary>
/// The level picker's preview picture of one level, drawn from its data: the sky and weather, the
/// mission's icon, the level's number and the kind of mission. The pieces are the children of the
/// preview (Sky, Sun, Sea, Island, Badge/Icon, Number, Kind) and each is optional.
/// </summary>
public class LevelPreview : Component
{
    public int level = 1;
    public SkyKind sky = SkyKind.Day;
    public WeatherKind weather = WeatherKind.Clear;
    public MissionKind mission = MissionKind.Charter;

    protected override void OnCreate()
    {
        Tint("Sky", SkyColour());
        Tint("Sun", sky switch
        {
            SkyKind.Night => new Color4(0.92f, 0.94f, 1f, 0.95f),
            SkyKind.Dusk => new Color4(1f, 0.62f, 0.3f, 1f),
            SkyKind.Morning => new Color4(1f, 0.8f, 0.45f, 1f),
            _ => weather == WeatherKind.Clear ? new Color4(1f, 0.93f, 0.55f, 1f) : new Color4(1f, 1f, 1f, 0.35f),
        });
        Tint("Sea", sky == SkyKind.Night ? new Color4(0.04f, 0.16f, 0.24f, 1f) : new Color4(0.05f, 0.45f, 0.52f, 1f));
        Tint("Island", weather == WeatherKind.Snow ? new Color4(0.9f, 0.93f, 0.96f, 1f)
            : sky == SkyKind.Night ? new Color4(0.12f, 0.22f, 0.16f, 1f) : new Color4(0.3f, 0.6f, 0.3f, 1f));
        if (Node.Find("Badge/Icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.sprite = IconOf(mission);
        if (Node.Find("Number")?.SceneObject.GetComponent<Text>() is { } number)
            number.text = level.ToString(CultureInfo.InvariantCulture);
        if (Node.Find("Kind")?.SceneObject.GetComponent<LocalizationText>() is { } kind) kind.key = KeyOf(mission);
    }

    /// <summary>The string-table key that names a kind of mission.</summary>
    public static string KeyOf(MissionKind kind) => kind switch
    {
        MissionKind.Training => "kind_training",
        MissionKind.Rescue => "kind_rescue",
        MissionKind.Fire => "kind_fire",
        MissionKind.Food => "kind_food",
        _ => "kind_charter",
    };

    /// <summary>The mission's icon; the training flight shows the aircraft, as a charter does (the landing button's arrow read as a download).</summary>
    public static string IconOf(MissionKind kind) => kind switch
    {
        MissionKind.Rescue => "icon_boat",
        MissionKind.Fire => "icon_flame",
        MissionKind.Food => "icon_parcel",
        _ => "radar_plane",
    };

    private Color4 SkyColour() => (sky, weather) switch
    {
        (SkyKind.Night, _) => new Color4(0.07f, 0.09f, 0.22f, 1f),
        (SkyKind.Dusk, _) => new Color4(0.93f, 0.52f, 0.38f, 1f),
        (SkyKind.Morning, _) => new Color4(0.96f, 0.78f, 0.62f, 1f),
        (_, WeatherKind.Rain) => new Color4(0.45f, 0.52f, 0.6f, 1f),
        (_, WeatherKind.Snow) => new Color4(0.72f, 0.78f, 0.86f, 1f),
        _ => new Color4(0.42f, 0.7f, 0.95f, 1f),
    };

    private void Tint(string child, Color4 colour)
    {
        if (Node.Find(child)?.SceneObject.GetComponent<Image>() is { } image) image.color = colour;
    }
}
