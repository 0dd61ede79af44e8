/*
 * Random inputs for the property tests. Later fields build on earlier ones, and static fields
 * initialise in textual order, so moving one above its source would hand it null.
 */
using System.Numerics;
using CsCheck;

namespace Engine.Tests.Mathematics;

static class Generators
{
    public static readonly Gen<Vector3> Vector =
        Gen.Select(Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], (x, y, z) => new Vector3(x, y, z));

    /// <summary>Vectors long enough to have a well-defined direction.</summary>
    public static readonly Gen<Vector3> NonZero = Vector.Where(v => v.Length() > 0.01f);

    public static readonly Gen<Vector3> Direction = NonZero.Select(Vector3.Normalize);

    public static readonly Gen<Quaternion> AnyQuaternion =
        Gen.Select(Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], Gen.Float[-2f, 2f], Gen.Float[-2f, 2f],
            (x, y, z, w) => new Quaternion(x, y, z, w));

    /// <summary>
    /// Very short quaternions are dropped first, since normalising one of zero length gives NaN.
    /// </summary>
    public static readonly Gen<Quaternion> Rotation =
        AnyQuaternion.Where(q => q.Length() > 0.1f).Select(Quaternion.Normalize);
}
