using Engine.SceneGraph;
using Engine.UI;

namespace Game.Review;

/// <summary>
/// What the screen says during a replay (prefabs/ReplayBanner.yaml): a "Replay" banner at the foot
/// of the screen with the way back ("Any key: back to the panel") while the flight is shown, and a
/// cover over the level's first picture while the replay catches up to the part shown. While the
/// flight is shown, the flight's controls (<see cref="hide"/>: the touch buttons, the throttle, the
/// stick, the key hints) are not drawn; the read-outs stay. They are hidden by a canvas group of the
/// banner's own on each, at alpha 0 and nothing else, so they still take the pointer and the keys:
/// the flight's recorded clicks and keys meet the screen as they did. The banner takes no pointer
/// and covers no button. It also drives the fly-by camera, which is inactive between its cuts.
/// </summary>
public class ReplayBanner : Component
{
    public SceneObject? banner;
    public SceneObject? cover;
    public ReplayCamera? flyBy;

    /// <summary>The flight's controls, not drawn while a replay is shown.</summary>
    public SceneObject?[] hide = Array.Empty<SceneObject?>();

    [NonSerialized] private ReplaySession _session = null!;
    [NonSerialized] private int _state = -1;
    [NonSerialized] private CanvasGroup?[] _hidden = Array.Empty<CanvasGroup?>();

    protected override void OnStart()
    {
        _session = ReplaySession.Of(Runtime);
        // A group of its own beside any the control has (a reward button's, a panel's): their alphas multiply.
        _hidden = new CanvasGroup?[hide.Length];
        for (var i = 0; i < hide.Length; i++)
        {
            if (SceneObject.Exists(hide[i])) _hidden[i] = hide[i]!.AddComponent<CanvasGroup>();
        }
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
        foreach (var group in _hidden)
        {
            if (group != null && !group.IsRemoved) group.alpha = state == 0 ? 1f : 0f;
        }
    }
}
