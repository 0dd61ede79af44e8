// PlayerBodySize: gives the player template its body size: a footstep trigger under each foot that prints
// footprints on the floor, and the Obesity component with the body's shape table. Kept apart from the player
// template so the body's tuning reads in one place.
using System.Numerics;
using Engine;
using Engine.Physics;
using Quillmere.Core;

namespace Quillmere.Content;

public static class PlayerBodySize
{
    // The foot's sole lies 0.12 below its bone (and 0.05 ahead). The footstep sits just under it and its
    // sphere reaches 0.015 below the footstep, so a foot on the floor is in contact, a lifted one is not, and
    // a print is laid where the sole comes down, just above the floor.
    static readonly Vector3 FootstepPosition = new(0f, -0.14f, 0.05f);
    const float TriggerRadius = 0.05f;
    const float TriggerRise = 0.035f;

    public static Obesity Attach(GameObject root, PlayerBodyParts body)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(body);
        var footprint = FootprintTemplate.Build();
        AddFootstep(body.LeftFoot, footprint);
        AddFootstep(body.RightFoot, footprint);

        var obesity = root.AddComponent<Obesity>();
        obesity.skinnedMeshRenderer = body.Body;
        obesity.zeroObesityCameraOffset = GameplayScene.FollowOffset;
        var table = PlayerBodyShapes.SuggestedTable;
        var states = new Obesity.BlendShapeState[table.Length];
        for (var i = 0; i < table.Length; i++)
        {
            var row = table[i];
            states[i] = new Obesity.BlendShapeState(row.health, row.ass, row.fat, row.bubble, row.max, row.sphere);
        }
        obesity.blendShapeStates = states;
        return obesity;
    }

    static void AddFootstep(Transform foot, GameObject footprint)
    {
        var go = new GameObject("Footstep", foot);
        go.transform.localPosition = FootstepPosition;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = TriggerRadius;
        trigger.center = new Vector3(0f, TriggerRise, 0f);
        go.AddComponent<Footstep>().footStepFX = footprint;
    }
}
