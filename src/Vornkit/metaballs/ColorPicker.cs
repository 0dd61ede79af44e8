// ColorPicker: gives the scene a random colour theme when it is created.
// Contract: one index is drawn from the world's random service over colorMaterials; the camera's background
// becomes colorBackgrounds at that index and the material's colour colorMaterials at that index. Lists that
// cannot be paired (empty, or fewer backgrounds than liquid colours) are refused with an error and nothing
// changes; a missing camera or material only skips its own half.
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Metaballs;

public sealed class ColorPicker : Behaviour
{
    public Color[] colorMaterials = [];
    public Color[] colorBackgrounds = [];
    public Camera? targetCamera;
    public Material? targetMaterial;

    protected override void OnCreate()
    {
        var liquids = colorMaterials?.Length ?? 0;
        var backgrounds = colorBackgrounds?.Length ?? 0;
        if (liquids == 0 || backgrounds < liquids)
        {
            Log.Error($"ColorPicker on '{gameObject.name}': {liquids} liquid colours and {backgrounds} backgrounds cannot be paired "
                      + "(needs at least one liquid colour and a background for each); the colours are left as they are.");
            return;
        }
        var a = Random.Range(0, liquids);
        if (targetCamera.IsAlive()) targetCamera!.backgroundColor = colorBackgrounds![a];
        else Log.Warning($"ColorPicker on '{gameObject.name}': no target camera; the background is left as it is.");
        if (targetMaterial is not null) targetMaterial.color = colorMaterials![a];
        else Log.Warning($"ColorPicker on '{gameObject.name}': no target material; the liquid colour is left as it is.");
    }
}
