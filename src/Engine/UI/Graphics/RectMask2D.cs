namespace Engine.UI;

/// <summary>Clips its children to its rectangle (drawing and pointers), without needing a graphic.</summary>
public sealed class RectMask2D : Behaviour
{
}
