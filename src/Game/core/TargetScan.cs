// TargetScan: what the automatic fire and the kiss share when they look for something to shoot. Of the colliders
// an overlap found, the damageables whose root's tag is wanted and whose root is not the attacker are kept;
// the order puts gone targets first and the living by distance, so a target list read from the front skips
// the gone ones. The overlap buffer is cleared as it is read, so it holds nothing destroyed until the next scan.
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Quillmere.Core;

static class TargetScan
{
    public static void Collect(Collider[] overlaps, int count, TagMask wanted, GameObject? attacker, List<Damageable> into)
    {
        into.Clear();
        for (var i = 0; i < count; i++)
        {
            var damageable = overlaps[i].GetComponent<Damageable>();
            overlaps[i] = null!;
            if (damageable is null) continue;
            var root = damageable.RootObject;
            if (!wanted.Contains(Tag.GetTagMask(root?.tag))) continue;
            if (root is not null && root == attacker) continue;
            into.Add(damageable);
        }
    }

    public static int Compare(Vector3 from, Damageable a, Damageable b)
    {
        var aLive = a.IsAlive();
        var bLive = b.IsAlive();
        if (!aLive && !bLive) return 0;
        if (!aLive) return -1;
        if (!bLive) return 1;
        var da = Vector3.Distance(from, a.transform.position);
        var db = Vector3.Distance(from, b.transform.position);
        return da < db ? -1 : da > db ? 1 : 0;
    }
}
