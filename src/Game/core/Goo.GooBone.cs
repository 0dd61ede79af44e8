// Goo.GooBone: one goo bone and its ranges: local x when moving fully left and right, local z standing and
// moving ahead fast, and the tilt in degrees about its x axis at the two side extremes.
using System.Numerics;
using Engine;

namespace Quillmere.Core;

public sealed partial class Goo
{
    [Serializable]
    public struct GooBone
    {
        public Transform? transform;
        public Vector2 xOffsetRange;
        public Vector2 zOffsetRange;
        public Vector2 yRotateRange;

        public GooBone(Transform transform, Vector2 xOffsetRange, Vector2 zOffsetRange, Vector2 yRotateRange)
        {
            this.transform = transform;
            this.xOffsetRange = xOffsetRange;
            this.zOffsetRange = zOffsetRange;
            this.yRotateRange = yRotateRange;
        }
    }
}
