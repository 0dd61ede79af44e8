namespace Engine.UI;

/// <summary>Clips its children to its rectangle (drawing and pointers). showMaskGraphic false hides the graphic
/// on the same object while it still clips.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
