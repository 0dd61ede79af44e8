namespace Engine.UI;

/// <summary>Simple stretches the sprite, Sliced keeps its borders (9-slice), Filled shows a part (fill amount).</summary>
public enum ImageType { Simple, Sliced, Filled }
