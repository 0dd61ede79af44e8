/*
 * Picks the action TweenSystem.Control runs on a core; dead cores ignore it.
 */
namespace Engine.Tweening;

internal enum TweenOperation { Kill, Complete, Restart }
