// PlayerCharacterInputs: one frame of the player's wishes for its movement controller. The player fills it
// from the joystick every frame; the all-zero camera rotation makes the stick map straight onto world axes.
using System.Numerics;

namespace Quillmere.Core;

public struct PlayerCharacterInputs
{
    /// <summary>Stick forward (+1) or back (−1).</summary>
    public float MoveAxisForward;

    /// <summary>Stick right (+1) or left (−1).</summary>
    public float MoveAxisRight;

    /// <summary>The camera's rotation: the stick's forward is the camera's forward laid flat.</summary>
    public Quaternion CameraRotation;

    public bool JumpDown;
    public bool CrouchDown;
    public bool CrouchUp;
}
