/*
 * Switches a tween's relative setting without knowing its value type.
 */
namespace Engine.Tweening;

internal interface IRelativeTween
{
    void SetRelative(bool relative);
}
