using Engine.SceneGraph;

namespace Game.Review;

/// <summary>
/// What the screen says during a replay (prefabs/FlightReview.yaml): a "Replay" banner at the top
/// with the way back ("Any key: back to the panel") while the flight is shown, and a cover over the
/// level's first picture while the replay catches up to the part shown. It takes no pointer and
/// covers no button, so the flight's recorded clicks and keys meet the screen as they did. It also
/// drives the fly-by camera, which is inactive between its cuts.
/// </summary>
public class ReplayBanner : Component
{
    public SceneObject? banner;
    public SceneObject? cover;
    public ReplayCamera? flyBy;

    [NonSerialized] private ReplaySession _session = null!;
    [NonSerialized] private int _state = -1;

    protected override void OnStart()
    {
        _session = ReplaySession.Of(Runtime);
        Apply();
    }

    protected override void OnLateFrame()
    {
        Apply();
        if (flyBy != null) flyBy.Follow();
    }

    private void Apply()
    {
        var state = !_session.Replaying ? 0 : _session.Showing ? 1 : 2;
        if (state == _state) return;
        _state = state;
        banner?.SetActive(state == 1);
        cover?.SetActive(state == 2);
    }
}
