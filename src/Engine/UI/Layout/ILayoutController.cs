namespace Engine.UI;

/// <summary>A component that sets rect transforms during the layout pass (fitters and layout groups).</summary>
internal interface ILayoutController
{
    Transform transform { get; }
    void ApplyLayout();
}
