// ParticlePass: every live particle as a soft round billboard facing the camera, at its size, colour and
// rotation about the view axis. Particles simulated in local space are placed by their system's transform.
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture2D = Engine.Rendering.Texture2D;

namespace Engine.Desktop.Rendering;

public sealed class ParticlePass : IDisposable
{
    readonly GpuTextureCache textures;
    readonly EngineTexture2D dot;

    public ParticlePass(GpuTextureCache textures)
    {
        this.textures = textures;
        dot = MakeDot(32);
    }

    /// <summary>A white disc whose alpha falls off smoothly towards the rim.</summary>
    static EngineTexture2D MakeDot(int size)
    {
        var t = new EngineTexture2D(size, size) { name = "Particle Dot", wrapMode = Engine.Rendering.TextureWrapMode.Clamp };
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the middle as a share of the radius: for size 32, c is 15.5 and
                // the divisor 16, so the middle of an edge gets about 0.97 and a corner 1.37,
                // which the clamp below turns into alpha 0.
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // The gain of 2.2 keeps the disc fully opaque out to about 0.55 of the radius (1 -
                // 1/2.2); only the ring beyond fades.
                t.SetPixel(x, y, new Engine.Mathematics.Color(1f, 1f, 1f, MathF.Min(1f, a * 2.2f)));
            }
        t.Apply();
        return t;
    }

    public void Draw(World world, Engine.Rendering.Camera camera)
    {
        var simulation = world.FindSystem<ParticleSimulation>();
        if (simulation is null) return;
        var right = camera.transform.right;
        var up = camera.transform.up;
        var texture = textures.Get(dot).Id;
        var systems = simulation.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.isActiveAndEnabled || (camera.cullingMask & (1 << system.gameObject.layer)) == 0) continue;
            var local = system.main.simulationSpace == ParticleSimulationSpace.Local;
            var matrix = system.transform.localToWorldMatrix;
            var live = system.liveParticles;
            for (var i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                // Only the position goes through the matrix, so a scaled local system spreads its
                // particles without enlarging them.
                var centre = local ? Vector3.Transform(p.position, matrix) : p.position;
                var half = p.startSize * 0.5f;
                var angle = p.rotation * (MathF.PI / 180f);
                var (sin, cos) = MathF.SinCos(angle);
                // Half-edges of the quad, turned within the camera's plane: at 90 degrees ax is up
                // * half and ay is -right * half. Corners at centre ± ax ± ay make a square with
                // sides of startSize.
                var ax = (right * cos + up * sin) * half;
                var ay = (up * cos - right * sin) * half;
                var c = p.startColor;
                var tint = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
                // Quads only collect in rlgl's batch here; SceneRenderer.Draw flushes them before
                // it turns depth writes back on.
                ImmediateDraw.Quad(texture, tint,
                    centre - ax - ay, new Vector2(0, 0),
                    centre + ax - ay, new Vector2(1, 0),
                    centre + ax + ay, new Vector2(1, 1),
                    centre - ax + ay, new Vector2(0, 1));
            }
        }
    }

    public void Dispose() { }
}
