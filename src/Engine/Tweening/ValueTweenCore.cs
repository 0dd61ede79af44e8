namespace Engine.Tweening;

/// <summary>The part of a value tween that does not depend on the arithmetic: where the start comes from.</summary>
internal abstract class ValueTweenCore<T> : TweenCore, IRelativeTween
{
    internal T fromValue = default!;
    internal bool hasFrom;
    internal bool relative;

    public void SetRelative(bool value) => relative = value;

    internal void SetFrom(T value)
    {
        fromValue = value;
        hasFrom = true;
    }

    protected override void ResetKind()
    {
        fromValue = default!;
        hasFrom = false;
        relative = false;
        ResetValues();
    }

    protected abstract void ResetValues();
}
