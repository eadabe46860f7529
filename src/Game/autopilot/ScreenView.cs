using System.Globalization;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Flight;
using Game.Missions;

namespace Game.Autopilot;

/// <summary>
/// What a player sees on the screen in one frame, read off the interface and the picture: the way
/// dial's needle and distance, the path mark (where and whether green), the read-outs (speed, its
/// band, height, gear, rings), the landing guide's and the training lesson's words, the throttle
/// lever, and where the thing the dial points at (the green ring, the goal, the approach's marker)
/// is drawn. Nothing here is the world's own state: the newcomer pilot decides from this alone.
/// </summary>
public struct ScreenView
{
    /// <summary>Seconds of real time when this was seen.</summary>
    public float At;

    /// <summary>The cockpit is on the screen (a level in play, no panel over it).</summary>
    public bool Cockpit;

    /// <summary>The dial shows a way to go: its needle's bearing (degrees, right positive) and the distance under it (m).</summary>
    public bool Dial;
    public float Bearing;
    public float Distance;

    /// <summary>The path mark is shown: where (screen pixels, origin bottom left) and whether it is green.</summary>
    public bool Mark;
    public Vec2 MarkAt;
    public bool MarkGreen;

    /// <summary>The dial's target is drawn on the screen (in front of the view): where, and whether it is a ring or a score gate to fly through (else a place: a goal, the approach's marker).</summary>
    public bool Target;
    public Vec2 TargetAt;
    public bool TargetIsGate;

    /// <summary>The speed read-out (km/h), its band (0 red, 1 orange, 2 green) and the height read-out (m).</summary>
    public float Speed;
    public int Band;
    public float Height;
    public bool GearDown;

    /// <summary>The throttle lever's position, 0..1.</summary>
    public float Throttle;

    /// <summary>Rings still to fly, from the rings row ("2 of 3" is 2; 0 when all are flown or there are none).</summary>
    public int RingsToFly;

    /// <summary>The landing guide's line, and the training lesson's line on its panel ("" when none shows).</summary>
    public string Guide;
    public string Lesson;

    /// <summary>The screen's size in pixels and how many of them one degree of the view spans.</summary>
    public Vec2 Screen;
    public float PixelsPerDegree;
}

/// <summary>Reads a <see cref="ScreenView"/> off the running level's interface.</summary>
public sealed class ScreenReader
{
    private Scene? _scene;
    private ArrowDial? _dial;
    private arroPoint? _arrow;
    private PathMarker? _mark;
    private FlightReadout? _readout;
    private RingCounter? _rings;
    private LandingGuide? _guide;
    private Slider? _throttle;
    private Image? _speedo;
    private Text? _lesson;
    private Camera? _camera;
    private AirplaneControl? _speedoColours;
    private CanvasGroup? _hud;

    public ScreenView Read(Runtime rt)
    {
        if (!ReferenceEquals(rt.Scene, _scene)) Find(rt.Scene);
        var v = new ScreenView
        {
            At = rt.Clock.RealtimeSinceStartup,
            Guide = "",
            Lesson = "",
            Screen = ScreenInfo.Of(rt).Size,
        };
        var camera = Component.Exists(_camera) ? _camera : null;
        v.PixelsPerDegree = v.Screen.Y / MathF.Max(1f, camera?.fieldOfView ?? 60f);
        v.Cockpit = Component.Exists(_hud) && _hud!.IsActiveAndEnabled && _hud.alpha > 0.5f && _hud.interactable;

        if (Component.Exists(_dial) && _dial!.needle != null && _dial.needle.SceneObject.ActiveInHierarchy)
        {
            v.Dial = true;
            var z = _dial.needle.localEulerAngles.Z;
            v.Bearing = -(z > 180f ? z - 360f : z);
            v.Distance = Metres(_dial.distance?.text);
        }
        if (Component.Exists(_mark) && _mark!.marker != null && _mark.marker.SceneObject.ActiveInHierarchy)
        {
            v.Mark = true;
            var canvas = _mark.GetComponent<Canvas>();
            var scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
            v.MarkAt = _mark.marker.anchoredPosition * scale;
            v.MarkGreen = _mark.marker.SceneObject.GetComponent<Image>()?.color == _mark.landsColor;
        }
        var target = Component.Exists(_arrow) ? _arrow!.checkPoints : null;
        if (camera != null && SceneObject.Exists(target))
        {
            var p = camera.WorldToScreenPoint(target!.Node.Position, v.Screen);
            if (p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= v.Screen.X && p.Y <= v.Screen.Y)
            {
                v.Target = true;
                v.TargetAt = new Vec2(p.X, p.Y);
                v.TargetIsGate = target.GetComponent<RingScript>() != null || target.GetComponent<scoringS>() != null;
            }
        }
        if (Component.Exists(_readout))
        {
            v.Speed = Number(_readout!.speedText?.text);
            v.Height = Number(_readout.heightText?.text);
            v.GearDown = _readout.gearText?.color.g > 0.8f;
        }
        if (Component.Exists(_speedo) && Component.Exists(_speedoColours))
        {
            var c = _speedo!.color;
            v.Band = c == _speedoColours!.lowSpeedCol ? 0 : c == _speedoColours.medSpeedCol ? 1 : 2;
        }
        if (Component.Exists(_throttle)) v.Throttle = _throttle!.Value;
        if (Component.Exists(_rings) && _rings!.valueText != null && _rings.valueText.SceneObject.ActiveInHierarchy)
            v.RingsToFly = (int)Number(_rings.valueText.text);
        if (Component.Exists(_guide) && _guide!.panel != null && _guide.panel.ActiveInHierarchy) v.Guide = _guide.message?.text ?? "";
        if (Component.Exists(_lesson) && _lesson!.SceneObject.ActiveInHierarchy && LessonShown()) v.Lesson = _lesson.text;
        return v;
    }

    // The lesson's panel is up while its animator says so (it stays active, shrunk, once closed).
    private bool LessonShown() => _lesson!.Node.Parent?.SceneObject.GetComponent<Engine.Animation.Animator>()?.GetBool(TutorialScript.On) ?? true;

    private void Find(Scene scene)
    {
        _scene = scene;
        _dial = scene.FindComponent<ArrowDial>();
        _arrow = _dial?.arrow ?? scene.FindComponent<arroPoint>();
        _mark = scene.FindComponent<PathMarker>();
        _readout = scene.FindComponent<FlightReadout>();
        _rings = scene.FindComponent<RingCounter>();
        _guide = scene.FindComponent<LandingGuide>();
        _camera = scene.FindWithTag(AirplaneControl.MainCameraTag)?.GetComponent<Camera>();
        _hud = Level.GameplayControl.instance?.mainPanel?.GetComponent<CanvasGroup>();
        var tutorial = scene.FindComponent<TutorialScript>();
        _lesson = tutorial?.tutorialMessage;
        var shown = _readout?.planeSelection?.ShownAircraft();
        _speedoColours = shown;
        _speedo = shown?.speedoMeter;
        _throttle = shown?.slider;
    }

    /// <summary>The first number in a read-out ("85 m", "1.2 km", "2 of 3"); a kilometre figure in metres.</summary>
    public static float Metres(string? text)
    {
        var n = Number(text);
        return text != null && text.Contains("km", StringComparison.Ordinal) ? n * 1000f : n;
    }

    public static float Number(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var start = -1;
        var end = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsAsciiDigit(c) || (c == '.' && start >= 0) || (c == '-' && start < 0 && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                if (start < 0) start = i;
                end = i + 1;
            }
            else if (start >= 0) break;
        }
        return start >= 0 && float.TryParse(text.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : 0f;
    }
}
