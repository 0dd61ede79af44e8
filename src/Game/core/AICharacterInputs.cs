// AICharacterInputs: movement wishes given directly in world space (for a scripted character).
using System.Numerics;

namespace Quillmere.Core;

public struct AICharacterInputs
{
    public Vector3 MoveVector;
    public Vector3 LookVector;
}
