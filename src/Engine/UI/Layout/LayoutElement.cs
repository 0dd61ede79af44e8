namespace Engine.UI;

/// <summary>Tells layout groups and fitters how big an object wants to be, or to leave it alone.
/// A negative preferred size means "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
}
