/*
 * Logs the footprints of a hurt player walking to the right, frame by frame, for reading by eye.
 * It asserts nothing, so it fails only if something throws. The final line shows which way a
 * print's +Z axis points after its -90 degree turn.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Quillmere.Core;
using Quillmere.Content;
using Xunit.Abstractions;

namespace Game.Tests.Body;

public class ScratchFeet(ITestOutputHelper output)
{
    [Fact]
    public void Print()
    {
        using var game = new GameWorld();
        game.Step(6);
        var h = game.Player.GetComponent<Health>()!;
        h.InflictDamage(new MeleeDamage(2f, null));
        WorldHost.For(game.World).SetKey(KeyCode.RightArrow, true);
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            var prints = Object.FindObjectsByType<FootprintFade>().Where(f => f.gameObject.activeInHierarchy).ToList();
            // Each print is written as X, Y less 10, and Z, followed by its scale after s and its
            // alpha after a.
            output.WriteLine($"{i} x {game.Player.transform.position.X:F3} prints {prints.Count} " + string.Join(" ", prints.Select(p => $"({p.transform.position.X:F2},{p.transform.position.Y-10f:F3},{p.transform.position.Z:F2} s{p.transform.localScale.X:F2} a{p.Alpha:F2})")));
        }
        output.WriteLine(QuillmereTools.Euler());
    }
}
/// <summary>
/// The result is close to (0, 1, 0), meaning that the print faces up.
/// </summary>
static class QuillmereTools { public static string Euler() => Engine.Mathematics.VectorMath.Rotate(Engine.Mathematics.QuaternionMath.Euler(-90f,0f,0f), Vector3.UnitZ).ToString(); }
