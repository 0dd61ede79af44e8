using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A shader's colour for one pixel of a drawn quad, as the CPU device runs it.</summary>
public delegate Color FragmentFunction(in FragmentInput input);
