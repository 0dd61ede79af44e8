// Looping drift of an element's anchored position to a target and back (or round again), while enabled.
// Every enabling starts afresh from the position recorded at creation; disabling puts it back there.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIAnchorPositionTween : Behaviour
{
    public Vector3 _anchorPositionTo = Vector3.Zero;
    public float _duration = 0.5f;
    public Ease _ease = Ease.Linear;
    public LoopType _loopType = LoopType.Restart;
    [NonSerialized] protected Tween _tweenInstance;
    [NonSerialized] protected Vector3 _defaultAnchorPosition;
    [NonSerialized] protected RectTransform? _rectTransform;

    protected override void OnCreate()
    {
        _rectTransform = transform as RectTransform;
        if (_rectTransform is null) Log.Error($"UIAnchorPositionTween on '{name}' needs a rect transform.");
        else _defaultAnchorPosition = new Vector3(_rectTransform.anchoredPosition, 0f);
    }

    protected override void OnEnable()
    {
        if (_rectTransform is null) return;
        _rectTransform.anchoredPosition = new Vector2(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);
        _tweenInstance = _rectTransform.DoAnchorPos(new Vector2(_anchorPositionTo.X, _anchorPositionTo.Y), _duration)
            .SetEase(_ease).SetLoops(-1, _loopType);
        _tweenInstance.Play();
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        if (_rectTransform.IsAlive()) _rectTransform!.anchoredPosition = new Vector2(_defaultAnchorPosition.X, _defaultAnchorPosition.Y);
    }
}
