using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A line the host draws over the scene, until its expiry (real seconds) has passed.</summary>
public readonly record struct DebugLine(Vector3 start, Vector3 end, Color color, float expiresAt, bool depthTest);
