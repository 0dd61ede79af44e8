// PlayerProgression: the experience table; entry i is the number of enemy deaths that leaves level i.
namespace Quillmere.Core;

[Serializable]
public sealed class PlayerProgression
{
    public const string ResourceName = "PlayerProgression_01";

    public int[] exp = [];

    public int[] Exp => exp;
}
