using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;

namespace Game.Flight;

/// <summary>
/// The cockpit's read-outs of the shown aircraft, which show what the flight rules will do without
/// changing any: the speed as a number beside the speedometer's band colour, the height above the
/// ground or the sea, the gear's state, the landing and speed buttons lit while held (by a finger or
/// a key), and a stall warning (a flashing sign and a sound) while flying close to the speed where
/// the aircraft drops, and how far the destination airport is (the trigger tagged "Airport2"; the row
/// hides in a level without one).
/// </summary>
public class FlightReadout : Component
{
    /// <summary>Speeds are shown in km/h; the world's units are metres per second.</summary>
    public const float KilometresPerHour = 3.6f;

    // How many texts each read-out has (a value past the last shows the last); heights from
    // FineHeight on go in tens of metres, distances always do.
    private const int FineHeight = 2000, MaxSpeed = 1500, MaxHeight = 20000, MaxDistanceTens = 10000;

    public PlaneSelection? planeSelection;
    public Text? speedText;
    public Text? heightText;
    public Text? gearText;
    public Text? airportText;
    public SceneObject? stallWarning;
    public Image? landButton;
    public Image? speedButton;
    public Color4 pressedColor = new(0.26f, 0.63f, 0.28f, 0.85f);
    public AudioClip? stallSFX;

    /// <summary>The warning shows from the stall band's top up to this fraction of top speed.</summary>
    public float stallWarningBelow = 0.4f;

    [NonSerialized] private AudioSource? _audio;
    [NonSerialized] private Color4 _landColor, _speedColor;
    [NonSerialized] private int _speedShown = -1, _heightShown = int.MinValue, _gearShown = -1, _airportShown = -1;
    [NonSerialized] private SceneObject? _airport;
    [NonSerialized] private bool _airportLooked;
    [NonSerialized] private float _nextWarningSound;
    [NonSerialized] private float _restHeight;
    [NonSerialized] private string? _language;
    [NonSerialized] private string[] _speeds = [], _fineHeights = [], _coarseHeights = [], _distances = [];
    [NonSerialized] private string _gearDown = "DOWN", _gearUp = "UP";

    protected override void OnCreate()
    {
        _audio = GetComponent<AudioSource>();
        if (Exists(landButton)) _landColor = landButton!.color;
        if (Exists(speedButton)) _speedColor = speedButton!.color;
    }

    protected override void OnLateFrame()
    {
        var aircraft = Exists(planeSelection) ? planeSelection!.ShownAircraft() : null;
        FollowLanguage();
        Tint(landButton, _landColor);
        Tint(speedButton, _speedColor);
        if (aircraft == null || aircraft.IsRemoved || !aircraft.IsActiveAndEnabled)
        {
            SetActive(stallWarning, false);
            return;
        }

        var speed = (int)MathF.Round(aircraft!.normalizedSpeed * aircraft.maxSpeed * KilometresPerHour);
        if (Changed(speedText, ref _speedShown, speed)) speedText!.text = _speeds[Math.Clamp(speed, 0, MaxSpeed)];
        // Metres near the ground, tens of metres higher up, where a metre no longer matters.
        var height = (int)MathF.Round(Height(aircraft));
        height = height < FineHeight ? height : height / 10 * 10;
        if (Changed(heightText, ref _heightShown, height))
            heightText!.text = height < FineHeight ? _fineHeights[Math.Max(0, height)] : _coarseHeights[Math.Min(height, MaxHeight) / 10];
        var gear = aircraft.GearIsOpen ? 1 : 0;
        if (Changed(gearText, ref _gearShown, gear))
        {
            gearText!.text = gear == 1 ? _gearDown : _gearUp;
            gearText.color = gear == 1 ? new Color4(0.55f, 0.9f, 0.55f) : new Color4(1f, 0.7f, 0.3f);
        }
        StallWarning(aircraft);
        AirportDistance(aircraft);
    }

    private void AirportDistance(AirplaneControl aircraft)
    {
        if (!Exists(airportText)) return;
        if (!_airportLooked || (_airport != null && !SceneObject.Exists(_airport)))
        {
            _airportLooked = true;
            _airport = FindWithTag(Game.Level.GameplayControl.DestinationAirport);
            SetActive(airportText!.Node.Parent?.SceneObject, _airport != null);
        }
        if (_airport == null) return;
        var d = _airport.Node.Position - aircraft.Node.Position;
        var metres = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        var tens = (int)(metres / 10f);
        if (Changed(airportText, ref _airportShown, tens)) airportText!.text = _distances[Math.Clamp(tens, 0, MaxDistanceTens)];
    }

    /// <summary>The units and the gear's words in the interface language; a change of language rewrites every read-out.</summary>
    private void FollowLanguage()
    {
        var words = LocalizationManager.GetInstance;
        if (words.language == _language) return;
        _language = words.language;
        var metre = words.GetValue("unit_m", "m");
        _speeds = UnitTexts.Whole(MaxSpeed + 1, 1, words.GetValue("unit_kmh", "km/h"));
        _fineHeights = UnitTexts.Whole(FineHeight, 1, metre);
        _coarseHeights = UnitTexts.Whole(MaxHeight / 10 + 1, 10, metre);
        // Tens of metres: metres below a kilometre, kilometres with one decimal above.
        _distances = UnitTexts.Distances(MaxDistanceTens + 1, 10, metre, words.GetValue("unit_km", "km"));
        _gearDown = words.GetValue("hud_gear_down", "DOWN");
        _gearUp = words.GetValue("hud_gear_up", "UP");
        _speedShown = _heightShown = _gearShown = _airportShown = -1;
    }

    private void StallWarning(AirplaneControl aircraft)
    {
        var near = aircraft.flying && aircraft.normalizedSpeed < stallWarningBelow;
        SetActive(stallWarning, near);
        if (!near)
        {
            _nextWarningSound = 0f;
            return;
        }
        // Flashes and beeps on real time, so it reads the same whatever the frame rate.
        var now = Clock.UnscaledTime;
        var sign = stallWarning?.GetComponent<CanvasGroup>();
        if (sign != null) sign.alpha = 0.55f + 0.45f * MathF.Abs(MathF.Sin(now * 6f));
        if (now < _nextWarningSound) return;
        _nextWarningSound = now + 0.9f;
        if (Exists(_audio)) _audio!.PlayOneShot(stallSFX);
    }

    /// <summary>What is under the aircraft, kept between the height's rays.</summary>
    [NonSerialized] private GroundNear _under;

    /// <summary>
    /// Height of the wheels above the ground under the aircraft or the sea, whichever is higher: the
    /// clearance the aircraft stands at on its wheels reads 0.
    /// </summary>
    private float Height(AirplaneControl aircraft)
    {
        var p = aircraft.Node.Position;
        var floor = Runtime.Scene.Environment.seaLevel;
        var world = PhysicsWorld.Of(Runtime);
        if (world.Raycast(p, -Vec3.UnitY, 5000f, out var hit, aircraft.rigBody, ref _under)) floor = MathF.Max(floor, hit.Point.Y);
        var above = p.Y - floor;
        if (!aircraft.flying) _restHeight = above;
        return aircraft.flying ? MathF.Max(0f, above - _restHeight) : 0f;
    }

    private void Tint(Image? image, Color4 normal)
    {
        if (!Exists(image)) return;
        var held = image!.GetComponent<Button>()?.IsPressed ?? false;
        image.color = held ? pressedColor : normal;
    }

    // Text is only set when the shown value changes, from texts made once per language.
    private static bool Changed(Text? text, ref int shown, int value)
    {
        if (value == shown || !Exists(text)) return false;
        shown = value;
        return true;
    }

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (SceneObject.Exists(obj) && obj!.ActiveSelf != on) obj.SetActive(on);
    }
}
