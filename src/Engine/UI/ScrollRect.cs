/*
 * Turns pointer drags into movement of a content rectangle and keeps that rectangle moving after
 * release. OnBeginDrag records where the pointer and content started, OnDrag places the content
 * from those two values, and OnLateFrame measures speed during a drag, then coasts, springs or
 * clamps once it ends. Both OnDrag and OnLateFrame ask Offset how far the content must go back,
 * and Offset measures it in the viewport's local units through ContentBoundsInView. OnDrag has no
 * effect until OnBeginDrag has succeeded.
 */
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside the viewport along the allowed axes;
/// after release the content coasts with <see cref="inertia"/> and, when elastic, springs back
/// inside the viewport. Runs on unscaled time, so it scrolls while the game is frozen. Drag
/// events also reach every other handler on the same object (a pager on top of the view).
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IRaycastTarget
{
    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>
    /// Smoothing time in seconds handed to SmoothDamp; smaller values pull the content back faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Fraction of the speed left after one second of coasting: at 0.135, 1000 units per second
    /// drops to 135, whatever the frame rate.
    /// </summary>
    public float decelerationRate = 0.135f;

    [NonSerialized] private Vec2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vec2 _pointerStartLocal;
    [NonSerialized] private Vec2 _contentStart;
    [NonSerialized] private Vec2 _previousPosition;
    [NonSerialized] private Vec2 _springVelocity;

    /// <summary>Content speed in units per second.</summary>
    public Vec2 velocity
    {
        get => _velocity;
        // A speed set here moves the content only while inertia is on; without it, the next late
        // frame outside a drag clears it.
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public bool IsRaycastTarget => true;

    private RectTransform View => viewport ?? RectTransform.On(SceneObject);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        // From the press point, so the content stays under the finger after the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.pressPosition, out _pointerStartLocal)) return;
        _contentStart = content.anchoredPosition;
        _velocity = Vec2.Zero;
        // Set last, so when the press point can't be converted OnDrag ignores the gesture.
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.position, out var local)) return;
        // Measured from the drag's start instead of adding up steps, so the rubber-band resistance
        // below doesn't accumulate. With a press at 50, the pointer now at 80 and the content
        // starting at 10, the target is 40.
        var target = _contentStart + (local - _pointerStartLocal);
        var current = content.anchoredPosition;
        if (!horizontal) target.X = current.X;
        if (!vertical) target.Y = current.Y;
        // The content still sits at current, so its bounds have to be shifted by the planned move
        // before they are checked.
        var offset = Offset(target - current);
        // This puts the content exactly on the edge, which is the final place for Clamped; Elastic
        // then gives back part of the overshoot.
        target += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            // Past the edge the content follows the finger less and less, like a rubber band.
            var view = View.rect;
            if (offset.X != 0f) target.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) target.Y -= RubberDelta(offset.Y, view.height);
        }
        content.anchoredPosition = target;
    }

    /// <summary>
    /// The measured speed is kept, so coasting starts from it in the next late frame.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// UiSystem sends no OnEndDrag to a disabled component, so the drag has to end here or it would
    /// still be on after enabling.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vec2.Zero;
    }

    protected override void OnLateFrame()
    {
        if (content == null || content.IsRemoved) return;
        var dt = Clock.UnscaledDeltaTime;
        // Also protects the division by dt below.
        if (dt <= 0f) return;
        var position = content.anchoredPosition;
        if (_dragging)
        {
            if (inertia)
            {
                var moved = (position - _previousPosition) / dt;
                // Blends towards the measured speed, by a fifth of the gap at dt 0.02, so one
                // uneven frame doesn't decide the release speed.
                _velocity = GameMath.Lerp(_velocity, moved, dt * 10f);
            }
            _previousPosition = position;
            return;
        }
        var offset = Offset(Vec2.Zero);
        if (offset != Vec2.Zero || _velocity != Vec2.Zero)
        {
            // Each axis is handled alone, so one can spring back while the other coasts.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var p = axis == 0 ? position.X : position.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var sv = axis == 0 ? _springVelocity.X : _springVelocity.Y;
                if (movementType == ScrollMovement.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref sv, elasticity, dt);
                    if (MathF.Abs(sv) < 1f) sv = 0f;
                    v = sv;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    // Exponential decay never reaches zero by itself; the cut-off lets the content
                    // come to rest and this block be skipped.
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; _springVelocity.X = sv; }
                else { position.Y = p; _velocity.Y = v; _springVelocity.Y = sv; }
            }
            if (!horizontal) _velocity.X = 0f;
            if (!vertical) _velocity.Y = 0f;
            // The step isn't applied to the content yet, so Offset gets it as a delta and returns
            // the part that went too far.
            if (movementType == ScrollMovement.Clamped) position += Offset(position - content.anchoredPosition);
            content.anchoredPosition = position;
        }
        // Kept current outside drags too, so the first dragged frame measures its speed from the
        // right place.
        _previousPosition = content.anchoredPosition;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to fill the viewport.</summary>
    private Vec2 Offset(Vec2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || content == null) return Vec2.Zero;
        var view = View.rect;
        if (!ContentBoundsInView(out var min, out var max)) return Vec2.Zero;
        min += delta;
        max += delta;
        // Content smaller than the view is treated as filling it around its pivot.
        for (var axis = 0; axis < 2; axis++)
        {
            var size = axis == 0 ? max.X - min.X : max.Y - min.Y;
            var viewSize = axis == 0 ? view.width : view.height;
            // The missing length is shared out by pivot: a 100-high content with pivot 1 in a
            // 300-high view grows 200 downwards, so it rests against the top.
            if (size >= viewSize) continue;
            var pivot = axis == 0 ? content.pivot.X : content.pivot.Y;
            var grow = viewSize - size;
            if (axis == 0) { min.X -= grow * pivot; max.X += grow * (1f - pivot); }
            else { min.Y -= grow * pivot; max.Y += grow * (1f - pivot); }
        }
        var offset = Vec2.Zero;
        // The bounds now span at least the view, so at most one side per axis has a gap. With the
        // view's left at -150 and the content's at -120, the offset is -30.
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Boxes the four corners in the view's units, which also covers rotated or scaled content.
    /// Needs a non-null content, which Offset checks; on false, min and max are not usable.
    /// </summary>
    private bool ContentBoundsInView(out Vec2 min, out Vec2 max)
    {
        min = max = Vec2.Zero;
        Span<Vec2> corners = stackalloc Vec2[4];
        content!.GetWorldCorners(corners);
        var view = View;
        min = new Vec2(float.MaxValue);
        max = new Vec2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, corners[i], out var p)) return false;
            min = Vec2.Min(min, p);
            max = Vec2.Max(max, p);
        }
        return true;
    }

    /// <summary>
    /// Overshoot to hold back, with the sign of the overshoot. For 100 past the edge of a 200 view
    /// it is about 43, so the content shows 43 past; the result stays below the view size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards a target (the classic game smoothing).</summary>
    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps the division below finite when elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e^-x, stable for long frames.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step has passed the target: from 90 towards 100, a result of 101 is
        // snapped to 100 and the speed becomes zero.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            speed = dt > 0f ? (result - target) / dt : 0f;
        }
        return result;
    }
}
