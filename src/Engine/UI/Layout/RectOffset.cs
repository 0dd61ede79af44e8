namespace Engine.UI;

/// <summary>Insets of a layout group's content from its edges, in canvas units.</summary>
public record struct RectOffset(float left, float right, float top, float bottom)
{
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
