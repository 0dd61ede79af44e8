// ScrollRect: a viewport over a larger content rectangle, moved by dragging, with inertia after release.
// Contract: dragging moves the content with the pointer (only along the enabled axes); past an end the content
// follows with a rubber-band resistance (Elastic) or stops (Clamped). After release the content keeps its
// velocity, which decays by decelerationRate per second (a fraction kept after one second), and an elastic view
// springs back within about elasticity seconds. normalizedPosition is 0..1 from the left / bottom end.
// The four drag callbacks are public and virtual so a derived view can hand a gesture to its ancestors
// (ExecuteEvents helps there). Motion runs on unscaled time: lists must scroll while the game is paused.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Moves content under a viewport from two sources: the drag callbacks, which place it from the
/// pointer, and OnLateUpdate, which springs or glides it once no drag is active and estimates
/// velocity while one is. Both measure with UpdateBounds, ask CalculateOffset how far the content
/// has left an end, and write through SetContentAnchoredPosition, which raises onValueChanged on a
/// real change. The cached bounds are shared state, so UpdateBounds has to run before
/// CalculateOffset or any other read of them. Setting a normalized position moves the content
/// directly and cancels the velocity on that axis.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public UIEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 velocityValue;
    [NonSerialized] bool draggingValue;
    [NonSerialized] Vector2 pointerStartLocal;
    [NonSerialized] Vector2 contentStartPosition;
    /// <summary>
    /// Content position at the end of the last OnLateUpdate. It is refreshed on idle frames too, so
    /// the first frame of a drag measures one frame of travel; hasPrevious keeps the very first
    /// frame from measuring against zero.
    /// </summary>
    [NonSerialized] Vector2 previousPosition;
    [NonSerialized] bool hasPrevious;
    /// <summary>
    /// Both rectangles are in the view's local space and hold only until the content or view moves.
    /// </summary>
    [NonSerialized] Rect viewBounds;
    [NonSerialized] Rect contentBounds;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        // A NaN or infinite velocity is ignored, since OnLateUpdate would carry it into the
        // content position.
        set { if (VectorMath.IsFinite(value)) velocityValue = value; }
    }

    public bool dragging => draggingValue;

    /// <summary>
    /// Falls back to this object's own rectangle when no viewport is set or the assigned one has
    /// been destroyed.
    /// </summary>
    public RectTransform viewRect => viewport is not null && viewport.IsAlive() ? viewport : UI.EnsureRectTransform(gameObject);

    public void StopMovement() => velocityValue = Vector2.Zero;

    // ---- drag callbacks ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Runs on the press, before any drag begins, so touching a gliding list stops the glide.
        velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content is null || !content.IsAlive()) return;
        UpdateBounds();
        // If the pointer cannot be projected onto the view, draggingValue is not set and the
        // OnDrag calls that follow have no start point to work from.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        draggingValue = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!draggingValue || eventData.button != PointerButton.Left || content is null || !content.IsAlive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than from the last event, so the rubber-band
        // reduction below is applied to the full pointer travel and does not build up from event
        // to event.
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the step
        // from there to the wanted position.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Adding the offset put the content exactly at its end; this lets it back out by a
            // reduced amount. Pulled 100 past the end of a 200 wide view, offset.X is -100 and the
            // content shows about 43 past it.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // The velocity is left as it is, and OnLateUpdate continues from it as the glide.
        draggingValue = false;
    }

    // ---- motion ----

    protected internal override void OnLateUpdate()
    {
        if (content is null || !content.IsAlive()) return;
        var dt = Time.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!draggingValue && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            var v = velocityValue;
            // Axes are handled separately because one may be springing back while the other still
            // glides.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var p = axis == 0 ? position.X : position.Y;
                var vel = axis == 0 ? v.X : v.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // The offset is the distance back to the end, so p + off is the resting place:
                    // 30 past the left end gives off = -30. The lower limit keeps an elasticity of
                    // zero from becoming a zero smoothing time.
                    p = Mathx.SmoothDamp(p, p + off, ref vel, MathF.Max(elasticity, 0.0001f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to about 367 after half a second and 135 after a full
                    // one, in however many frames.
                    vel *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    // Decay alone would approach zero without an end, so speeds under 1 unit per
                    // second are cut off.
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    p += vel * dt;
                }
                else
                {
                    vel = 0f;
                }
                if (axis == 0) { position.X = p; v.X = vel; } else { position.Y = p; v.Y = vel; }
            }
            velocityValue = v;
            if (movementType == MovementType.Clamped)
            {
                // The bounds still describe the content before this step, so the planned movement
                // is passed in and any overshoot is taken off before the position is written.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (draggingValue && inertia && dt > 0f && hasPrevious)
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            // Blends toward the latest speed to smooth out jitter: a 0.02 s frame contributes 20
            // percent, and frames of 0.1 s or longer replace the old value.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, dt * 10f));
        }
        previousPosition = content.anchoredPosition;
        hasPrevious = true;
    }

    // ---- positions ----

    /// <summary>0 when the content's left / bottom edge is at the view's, 1 at the right / top edge.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so onValueChanged can be raised twice, the first
        // time with only the horizontal part applied.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        var contentSize = axis == 0 ? contentBounds.width : contentBounds.height;
        var viewSize = axis == 0 ? viewBounds.width : viewBounds.height;
        // UpdateBounds widens small content to the view's size, so there is no range to divide by
        // here and the answer is just one end or the other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || content is null || !content.IsAlive()) return;
        UpdateBounds();
        var contentSize = axis == 0 ? contentBounds.width : contentBounds.height;
        var viewSize = axis == 0 ? viewBounds.width : viewBounds.height;
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        // Inverse of GetNormalized. With a view from 0 to 100 and content 300 wide, 0.25 puts the
        // content's left edge at -50. Values outside 0..1 are not clamped and place the content
        // past an end.
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var delta = wantedMin - contentMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = content.anchoredPosition;
        p = axis == 0 ? new Vector2(p.X + delta, p.Y) : new Vector2(p.X, p.Y + delta);
        content.anchoredPosition = p;
        velocityValue = axis == 0 ? new Vector2(0f, velocityValue.Y) : new Vector2(velocityValue.X, 0f);
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers have already checked that content is alive. A disabled axis keeps its current
        // coordinate, whatever the drag or glide worked out for it.
        var current = content!.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    // View and content rectangles in the view's local space.
    void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is null || !content.IsAlive()) { contentBounds = viewBounds; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // A view scaled to zero has no inverse; treating the content as exactly filling the view
        // then yields no offset and no scrolling.
        if (!Matrix4x4.Invert(view.localToWorldMatrix, out var toView)) { contentBounds = viewBounds; return; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        contentBounds = Rect.MinMaxRect(minX, minY, maxX, maxY);

        // Content smaller than the view is kept in place relative to its pivot (it cannot scroll).
        var size = contentBounds.size;
        var centre = contentBounds.center;
        var pivot = content.pivot;
        var excess = viewBounds.size - size;
        // Widens the box to the view's size while holding the pivot side still. Content 60 wide at
        // 0..60 with pivot 0 in a 100 wide view becomes 0..100, so it counts as aligned and is not
        // pulled elsewhere.
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new Rect(centre - size * 0.5f, size);
    }

    // How far the content must move (after moving by delta) to stay within the view's ends.
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        var min = contentBounds.min + delta;
        var max = contentBounds.max + delta;
        if (horizontal)
        {
            // The content box is at least as large as the view, so a gap can open at only one end
            // of an axis. A left edge at 20 in a view starting at 0 gives -20.
            if (min.X > viewBounds.xMin) offset.X = viewBounds.xMin - min.X;
            else if (max.X < viewBounds.xMax) offset.X = viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewBounds.yMax) offset.Y = viewBounds.yMax - max.Y;
            else if (min.Y > viewBounds.yMin) offset.Y = viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// The result grows ever more slowly with the stretch, stays below viewSize and keeps the sign
    /// of the stretch.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Clears only listeners added by code; persistent bindings stay.
    /// </summary>
    protected internal override void OnAttached() => onValueChanged.RemoveAllListeners();
}
