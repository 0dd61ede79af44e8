// Looping pulse of an element's local scale to a target and back (yoyo by default), while enabled.
// Every enabling restarts from the scale recorded at creation; disabling puts it back.
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIScaleTween : Behaviour
{
    public Vector3 _scaleTo = new(1.1f);
    public float _duration = 0.5f;
    public Ease _ease = Ease.OutQuad;
    public LoopType _loopType = LoopType.Yoyo;
    [NonSerialized] protected Tween _tweenInstance;
    [NonSerialized] protected Vector3 _defaultScale;
    [NonSerialized] protected RectTransform? _rectTransform;

    protected override void OnCreate()
    {
        _rectTransform = transform as RectTransform;
        _defaultScale = transform.localScale;
    }

    protected override void OnEnable()
    {
        transform.localScale = _defaultScale;
        _tweenInstance = transform.DoScale(_scaleTo, _duration).SetEase(_ease).SetLoops(-1, _loopType);
        _tweenInstance.Play();
    }

    protected override void OnDisable()
    {
        _tweenInstance.Kill();
        if (transform.IsAlive()) transform.localScale = _defaultScale;
    }
}
