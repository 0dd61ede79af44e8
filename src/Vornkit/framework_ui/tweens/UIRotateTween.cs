// Looping spin of an element's local Euler angles to a target, the whole way (the default -360 on z is one
// full turn per cycle), while enabled. Every enabling restarts from the angles recorded at creation;
// disabling snaps back to them.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIRotateTween : Behaviour
{
    public Vector3 _rotateTo = new(0f, 0f, -360f);
    public float _duration = 0.5f;
    public Ease _ease = Ease.Linear;
    public LoopType _loopType = LoopType.Restart;
    [NonSerialized] protected Tween _tweenInstance;
    [NonSerialized] protected Vector3 _defaultRotation;
    [NonSerialized] protected RectTransform? _rectTransform;

    // The angles as this component last wrote them; reading them back from the rotation would fold them.
    [NonSerialized] Vector3 angles;

    protected override void OnCreate()
    {
        _rectTransform = transform as RectTransform;
        _defaultRotation = transform.localEulerAngles;
    }

    protected override void OnEnable()
    {
        SetAngles(_defaultRotation);
        _tweenInstance = Tweens.To(() => angles, SetAngles, _rotateTo, _duration)
            .SetTarget(transform).SetEase(_ease).SetLoops(-1, _loopType);
        _tweenInstance.Play();
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        if (transform.IsAlive()) SetAngles(_defaultRotation);
    }

    void SetAngles(Vector3 value)
    {
        angles = value;
        transform.localEulerAngles = value;
    }
}
