using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/> (local) along the local X, Y or Z axis (<see cref="direction"/> 0, 1, 2).
/// <see cref="height"/> is the full length, caps included; the scale along the axis stretches the height and
/// the larger of the two other axes scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!AcceptSize(value, "radius")) return;
            radiusValue = value;
            MarkShapeDirty();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            if (!AcceptSize(value, "height")) return;
            heightValue = value;
            MarkShapeDirty();
        }
    }

    /// <summary>0, 1 or 2: the local X, Y or Z axis.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warning($"CapsuleCollider on '{name}': direction {value} must be 0, 1 or 2; kept {directionValue}.");
                return;
            }
            directionValue = value;
            MarkShapeDirty();
        }
    }

    private protected override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape) =>
        Place(center, radiusValue, heightValue, directionValue, position, rotation, scale, out shape);

    internal static void Place(Vector3 center, float radius, float height, int direction, Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape)
    {
        var s = Vector3.Abs(scale);
        var worldCenter = position + Vector3.Transform(center * scale, rotation);
        float along, across;
        Vector3 axis;
        switch (direction)
        {
            case 0: along = s.X; across = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: along = s.Z; across = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        var r = radius * across;
        var half = MathF.Max(0f, height * along * 0.5f - r);
        var offset = Vector3.Transform(axis, rotation) * half;
        WorldShape.Round(worldCenter - offset, worldCenter + offset, r, out shape);
    }

    private protected override void Describe(ref BodySource source)
    {
        source.Kind = ShapeKind.Capsule;
        source.Size = new Vector3(radiusValue, heightValue, 0f);
        source.Direction = directionValue;
    }
}
