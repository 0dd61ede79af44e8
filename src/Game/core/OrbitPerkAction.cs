// OrbitPerkAction: the orbit perk. Contract: keeps as many OrbitWeapons circling the player as the Orbit
// upgrade's value, making the missing ones on every upgrade increase (never removing any), each placed
// relative to the first one's angle so that they spread evenly; the developer key K adds one more outside
// the count. Key decision: weapons are plain instances that live until the scene ends, not pooled.
using System.Numerics;
using Engine;
using Engine.InputSystem;

namespace Quillmere.Core;

public sealed class OrbitPerkAction : Behaviour
{
    public OrbitWeapon? weaponPrefab;
    public GameObject? attacker;
    [NonSerialized] public Upgrade? perk;
    [NonSerialized] public List<OrbitWeapon> spawned = new();
    [NonSerialized] bool subscribed;
    [NonSerialized] readonly OnceLog capWarning = new();

    // An upgrade value past this (a slip in the upgrade settings) would make a weapon per unit and stall the
    // frame; the ring stops here and the log says why.
    public const int MaxWeapons = 64;

    // Offsets from the first weapon's angle for the second to the eighth weapon.
    static readonly float[] RelativeAngles = [-180f, -90f, -270f, -45f, -135f, -225f, -315f];

    public void Initialize(GameObject attacker, Upgrade? perk)
    {
        this.attacker = attacker;
        this.perk = perk;
        UpdateOrbitWeapons();
        if (!subscribed)
        {
            Upgrade.OnIncreased += Upgrade_OnIncreased;
            subscribed = true;
        }
    }

    public void Upgrade_OnIncreased(object? sender, UpgradeEventArgs e) => UpdateOrbitWeapons();

    public void UpdateOrbitWeapons()
    {
        if (perk is null) return;
        var n = perk.GetValue();
        if (n > MaxWeapons)
        {
            capWarning.Warning("cap", $"The orbit upgrade asks for {n} weapons; keeping {MaxWeapons}.");
            n = MaxWeapons;
        }
        for (var missing = n - spawned.Count; missing > 0; missing--) AddWeapon();
    }

    public float GetStartedAngle()
    {
        var k = spawned.Count;
        if (k == 0 || k > RelativeAngles.Length) return 0f;
        var first = spawned[0];
        var a = first.IsAlive() ? first.Angle : 0f;
        return a + RelativeAngles[k - 1];
    }

    void AddWeapon()
    {
        if (weaponPrefab is null) return;
        var weapon = Object.Instantiate(weaponPrefab, Vector3.Zero, Quaternion.Identity);
        weapon.Initialize(attacker, GetStartedAngle());
        spawned.Add(weapon);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.K)) AddWeapon();
    }

    protected override void OnDisable()
    {
        if (subscribed) Upgrade.OnIncreased -= Upgrade_OnIncreased;
        subscribed = false;
    }
}
