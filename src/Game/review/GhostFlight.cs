using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Core;
using Game.Missions;
using Game.State;

namespace Game.Review;

/// <summary>
/// The ghost of the level's best run: a see-through aircraft (the look of the one flown then) that
/// flies the best run's path again from the moment the aircraft is released, so the player can
/// race it. It comes from the level's ghost file in the data folder (<see cref="GhostPath"/>) and
/// shows while the options' "Ghost" is on (the ghost key H turns it over); the training
/// level shows none until it has been cleared once, and a replay shows the flight without it. It
/// has no collider: nothing in the flight meets it.
/// </summary>
public class GhostFlight : Component
{
    /// <summary>The aircraft looks, in the hangar's order of models ("Plane").</summary>
    public SceneObject?[] looks = Array.Empty<SceneObject?>();

    /// <summary>What the ghost's meshes are tinted with (its alpha makes it see-through).</summary>
    public Color4 tint = new(0.7f, 0.88f, 1f, 0.35f);

    /// <summary>Seconds the ghost stays where its run ended before it goes.</summary>
    public float lingerSeconds = 2f;

    [NonSerialized] private readonly GhostPath _path = new();
    [NonSerialized] private ReplaySession _session = null!;
    [NonSerialized] private PlayerOptions _options = null!;
    [NonSerialized] private FlightReview? _review;
    [NonSerialized] private SceneObject? _aircraft;
    [NonSerialized] private bool _shown;

    /// <summary>The ghost's aircraft, once built (null when the level has no ghost to show).</summary>
    public SceneObject? Aircraft => _aircraft;

    /// <summary>The path it flies: the best run's.</summary>
    public GhostPath Path => _path;

    /// <summary>The ghost is on screen.</summary>
    public bool Shown => _shown;

    /// <summary>The folder a runtime keeps its ghosts in: the settings' folder, or one a test names (<see cref="GhostFolder"/>); null keeps none.</summary>
    public static string? FolderOf(Engine.Loop.Runtime rt) =>
        rt.GetService<GhostFolder>()?.Path ?? (rt.Settings.FilePath is { } settings ? System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settings)) : null);

    protected override void OnStart()
    {
        _session = ReplaySession.Of(Runtime);
        _options = PlayerOptions.Of(Runtime);
        _review = GetComponentInParent<FlightReview>();
        var level = Runtime.Scene.BuildIndex;
        // A replay's run of the level meets the ghost the level began with, not one its own clear saved.
        if (_session.Replaying)
        {
            if (_session.StartGhost != null) _path.CopyFrom(_session.StartGhost);
            else _path.Clear();
        }
        else
        {
            if (!Allowed() || FolderOf(Runtime) is not { } folder || !_path.Load(System.IO.Path.Combine(folder, GhostPath.FileName(level)), level, Runtime.Log)) _path.Clear();
            _session.StartGhost = _path.Count > 1 ? _path : null;
        }
        if (_path.Count > 1) Build();
    }

    /// <summary>The training flies without a ghost until it has been cleared once: its first run is the lessons'.</summary>
    private bool Allowed() => Runtime.Scene.Name != AirportDetection.TrainingScene || Settings.GetInt(Keys.LevelsCleared) >= 1;

    private void Build()
    {
        var index = Math.Clamp(_path.Aircraft, 0, Math.Max(0, looks.Length - 1));
        var look = index < looks.Length ? looks[index] : null;
        if (!SceneObject.Exists(look)) return;
        _aircraft = Spawn(look!, _path.PositionAt(0), _path.AttitudeAt(0));
        _aircraft.Name = "Ghost";
        var meshes = new List<MeshRenderer>();
        _aircraft.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var m in meshes)
        {
            m.color = new Color4(m.color.r * tint.r, m.color.g * tint.g, m.color.b * tint.b, m.color.a * tint.a);
            m.transparent = true;
        }
        _aircraft.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (_aircraft == null || _review == null) return;
        // On the steps' time, as the path was sampled: the ghost stands where the best run's aircraft stood after as many steps.
        var since = _review.ReleasedAt >= 0 ? (float)(Clock.FixedTime - _review.ReleasedAtStep) : -1f;
        // It races the flight while it is on: from the release to the flight's end (or a while after the ghost's own).
        var show = since >= 0f && since <= _path.Span + lingerSeconds && _review.Result == null && !_session.Replaying && _options[PlayerOptions.Ghost] == 1;
        if (show)
        {
            _path.Pose(since, out var position, out var attitude);
            _aircraft.Node.Position = position;
            _aircraft.Node.Rotation = attitude;
        }
        if (show == _shown) return;
        _shown = show;
        _aircraft.SetActive(show);
    }

    /// <summary>A new best run: its path becomes the level's ghost file (the next try flies against it).</summary>
    public void Store(GhostPath run)
    {
        if (run.Count < 2 || FolderOf(Runtime) is not { } folder) return;
        run.Level = Runtime.Scene.BuildIndex;
        var file = System.IO.Path.Combine(folder, GhostPath.FileName(run.Level));
        if (run.Save(file, Runtime.Log)) Runtime.Log.Info($"Ghost of level {run.Level} kept: {run.Count} samples, {run.Seconds:0.00} s, {file}.");
    }
}

/// <summary>The folder the ghosts are kept in, when it is not the settings' own (a test's).</summary>
public sealed record GhostFolder(string Path);
