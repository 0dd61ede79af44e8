// PlayerBodyShapes: the blend shapes of the player's body mesh, by index. The body-size component drives
// 0 to 4 from health (its table's ass, fat, bubble, max, sphere), the kiss perk drives 5 and 6 together.
// Each shape is designed alone at weight 100; shapes add up, so a table should blend them rather than put
// several at 100 at once.
namespace Quillmere.Content;

public static class PlayerBodyShapes
{
    /// <summary>0: the bottom swells backwards.</summary>
    public const string Ass = "Ass";
    /// <summary>1: a round belly pushes forwards and out.</summary>
    public const string Fat = "Fat";
    /// <summary>2: the whole bean puffs up rounder.</summary>
    public const string Bubble = "Bubble";
    /// <summary>3: as wide as it is tall, a heavy ball on little feet.</summary>
    public const string Max = "Max";
    /// <summary>4: a perfect ball.</summary>
    public const string Sphere = "Sphere";
    /// <summary>5: the lips purse forwards into a small round kiss.</summary>
    public const string KissLips = "KissLips";
    /// <summary>6: the cheeks puff out around the kiss.</summary>
    public const string KissCheeks = "KissCheeks";

    /// <summary>All seven names in index order.</summary>
    public static readonly string[] All = [Ass, Fat, Bubble, Max, Sphere, KissLips, KissCheeks];

    public const int BodyShapeCount = 5;
    public const int KissLipsIndex = 5;
    public const int KissCheeksIndex = 6;

    /// <summary>
    /// A body-size table that reads well on this mesh, by descending health threshold: (health, ass, fat,
    /// bubble, max, sphere). Slim at full health, a belly and a bottom first, then rounder, a ball near death.
    /// </summary>
    public static readonly (float health, float ass, float fat, float bubble, float max, float sphere)[] SuggestedTable =
    [
        (1.0f, 0f, 0f, 0f, 0f, 0f),
        (0.8f, 30f, 40f, 0f, 0f, 0f),
        (0.6f, 60f, 80f, 30f, 0f, 0f),
        (0.4f, 50f, 60f, 70f, 20f, 0f),
        (0.2f, 0f, 30f, 40f, 70f, 20f),
        (0.0f, 30f, 0f, 0f, 60f, 60f),
    ];
}
