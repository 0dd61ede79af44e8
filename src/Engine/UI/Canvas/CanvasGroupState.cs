namespace Engine.UI;

/// <summary>The combined effect of the canvas groups above an object.</summary>
public readonly record struct CanvasGroupState(float alpha, bool interactable, bool blocksRaycasts)
{
    public static CanvasGroupState Open => new(1f, true, true);

    /// <summary>Whether pointers can hit graphics here.</summary>
    public bool receivesPointers => interactable && blocksRaycasts;
}
