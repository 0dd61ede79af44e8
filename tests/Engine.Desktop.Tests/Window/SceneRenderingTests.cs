/*
 * Renders small scenes through the window session and judges them by captured pixels, by the
 * renderer's counters or by allocated bytes. Each test makes a world current, attaches the
 * session's renderer to it, fills it with FixtureScene and then steps it with session.Frame. That
 * order matters, because the builders take no world and work on the current one. Counters are read
 * straight after the frame they describe, before another frame changes them. Scene work stays
 * inside window.Run, and most assertions follow on the values it returns.
 */
using System.Numerics;
using Benchmarks.Rendering;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SceneRenderingTests(WindowFixture window)
{
    const float Dt = 1f / 60f;

    [WindowFact]
    public void Red_box_at_plus_x_shows_on_the_right_and_blue_box_at_plus_z_above_the_centre()
    {
        var frame = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            FixtureScene.Build();
            return session.Frame(world, Dt, capture: true)!;
        });
        var half = frame.width / 2;
        Assert.True(Pixels.Count(frame, Pixels.IsRed, x0: half) > 200, "the red box is on the right half");
        // The upper bound is exclusive and the lower one inclusive, so the two counts split the
        // frame at this column without sharing it.
        Assert.Equal(0, Pixels.Count(frame, Pixels.IsRed, x1: half));

        // Sums the positions of the blue pixels to find their mean, which places the box as a
        // whole rather than by a single pixel.
        long sumX = 0, sumY = 0, n = 0;
        for (var y = 0; y < frame.height; y++)
            for (var x = 0; x < frame.width; x++)
                if (Pixels.IsBlue(frame.GetPixel(x, y))) { sumX += x; sumY += y; n++; }
        // Has to come before the means below: with n at 0 the integer division would throw and
        // hide the real reason.
        Assert.True(n > 100, "the blue box is drawn");
        // Row 0 is at the bottom of the frame, so a larger mean y is higher up in the picture.
        Assert.True(sumY / n > frame.height / 2, "the blue box is above the centre (further along +Z)");
        Assert.InRange(sumX / (double)n, frame.width * 0.4, frame.width * 0.6);
    }

    [WindowFact]
    public void A_face_towards_the_light_is_brighter_than_one_turned_away()
    {
        var (lit, away) = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            var parts = FixtureScene.Build(boxes: false);
            // Light travels along +X: the -X face meets it, the -Z face is edge-on to it.
            parts.sun.transform.rotation = QuaternionMath.LookRotation(Vector3.UnitX);
            // A cube of side 2 centred at (0, 1, 0) has its -X and -Z faces at x = -1 and z = -1.
            // The two points projected below are the centres of those faces.
            var box = FixtureScene.AddMesh("Box", FixtureScene.Box(new Vector3(2f)), new Vector3(0f, 1f, 0f), Color.white);
            // From the -X and -Z side the camera sees both faces in a single frame, so they are
            // compared under the same conditions.
            parts.camera.transform.position = new Vector3(-4f, 2.5f, -5f);
            parts.camera.transform.rotation = QuaternionMath.LookRotation(box.transform.position - parts.camera.transform.position);
            var frame = session.Frame(world, Dt, capture: true)!;
            // Screen points and frame rows both count from the bottom, so the projected point
            // indexes the frame without a flip.
            var litPoint = parts.camera.WorldToScreenPoint(new Vector3(-1f, 1f, 0f));
            var awayPoint = parts.camera.WorldToScreenPoint(new Vector3(0f, 1f, -1f));
            return (Pixels.Around(frame, (int)litPoint.X, (int)litPoint.Y), Pixels.Around(frame, (int)awayPoint.X, (int)awayPoint.Y));
        });
        Assert.True(Pixels.Brightness(lit) > Pixels.Brightness(away) + 0.3f, $"lit {lit} against turned away {away}");
        Assert.True(Pixels.Brightness(away) > 0.15f, "the face turned away still gets the ambient light");
    }

    [WindowFact]
    public void A_blend_shaped_silhouette_widens_as_its_weight_rises_and_uploads_only_on_change()
    {
        var (narrow, wide, uploadsWhileStill, uploadsOnChange) = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            var parts = FixtureScene.Build(boxes: false);
            // Leaves the blob as the only mesh in view.
            parts.floor.enabled = false;
            var mesh = FixtureScene.Sphere(1f);
            var widen = mesh.vertices.Select(v => new Vector3(v.X, 0f, 0f)).ToArray(); // doubles the width at 100
            mesh.AddBlendShapeFrame("Wide", 100f, widen, null);
            var go = new GameObject("Blob");
            go.transform.position = new Vector3(0f, 1f, 0f);
            var skinned = go.AddComponent<SkinnedMeshRenderer>();
            skinned.sharedMesh = mesh;
            skinned.sharedMaterial = new Material("Standard") { color = Color.green };

            // Measures the silhouette by its widest row: y1 is exclusive, so each count covers one
            // row, and the largest count wins.
            int Width(Engine.Rendering.Texture2D frame)
            {
                var best = 0;
                for (var y = 0; y < frame.height; y++)
                    best = Math.Max(best, Pixels.Count(frame, c => c.g > 0.2f && c.r < 0.15f && c.b < 0.15f, y0: y, y1: y + 1));
                return best;
            }

            var before = Width(session.Frame(world, Dt, capture: true)!);
            // Taken after the first frame, so the mesh's first upload is not counted against the
            // frames that follow.
            var uploads = session.renderer.meshes.uploadCount;
            session.Frame(world, Dt);
            var still = session.renderer.meshes.uploadCount - uploads;
            skinned.SetBlendShapeWeight(0, 100f);
            var after = Width(session.Frame(world, Dt, capture: true)!);
            // Leaves only the uploads caused by the new weight. If the counter read 5 after the
            // first frame, 5 after the still one and 6 now, still is 0 and changed is 1.
            var changed = session.renderer.meshes.uploadCount - uploads - still;
            return (before, after, still, changed);
        });
        Assert.True(narrow > 20, "the blob is drawn");
        Assert.True(wide > narrow * 1.5, $"width {narrow} at weight 0, {wide} at weight 100");
        Assert.Equal(0, uploadsWhileStill);
        Assert.Equal(1, uploadsOnChange);
    }

    [WindowFact]
    public void Repeated_meshes_draw_instanced_in_one_call()
    {
        var (calls, meshes, culled) = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            FixtureScene.Build(characters: 40);
            session.Frame(world, Dt);
            return (session.renderer.scene.drawCalls, session.renderer.scene.meshesDrawn, session.renderer.scene.culled);
        });
        // Floor, two boxes, forty walkers; the outer walkers leave the narrow portrait view and are skipped.
        Assert.Equal(43, meshes + culled);
        // At least one walker must be culled, which shows that culling ran, and at least 13 of the
        // 43 meshes must remain, so the limit on calls is tested on a real group.
        Assert.InRange(culled, 1, 30);
        Assert.True(calls <= 6, $"{calls} draw calls for {meshes} meshes");
    }

    [WindowFact]
    public void Tinted_renderers_keep_their_shared_material_and_still_draw_instanced()
    {
        // A row of eight boxes of one mesh and material across the view, left to right; tinting the left
        // four red must colour only them, in the same calls as untinted.
        var (plainCalls, tintedCalls, redLeft, redRight, loneRed) = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            var parts = FixtureScene.Build(boxes: false);
            // With the floor off, the row is all there is to draw, so the call counts compare the
            // boxes alone.
            parts.floor.enabled = false;
            var mesh = FixtureScene.Box(new Vector3(0.8f));
            var material = new Material("Standard") { color = Color.white };
            var row = new MeshRenderer[8];
            for (var i = 0; i < row.Length; i++)
            {
                var go = new GameObject("Box" + i);
                // Centres run from -3.5 to 3.5, one unit apart, and a box is 0.8 wide. Box 3 ends
                // at x = -0.1 and box 4 starts at 0.1, which leaves a gap around x = 0 to split
                // the picture at.
                go.transform.position = new Vector3(-3.5f + i, 0.5f, 0f);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                row[i] = go.AddComponent<MeshRenderer>();
                row[i].sharedMaterial = material;
            }
            session.Frame(world, Dt);
            // The untinted count has to be saved here, since the tinted frame replaces it.
            var plain = session.renderer.scene.drawCalls;
            for (var i = 0; i < 4; i++) row[i].tint = new Color(0.8f, 0f, 0f, 1f);
            var frame = session.Frame(world, Dt, capture: true)!;
            var tinted = session.renderer.scene.drawCalls;
            // The screen column of world x = 0, in the gap between the last tinted box and the
            // first plain one.
            var centre = (int)parts.camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 0f)).X;
            var left = Pixels.Count(frame, Pixels.IsRed, x1: centre);
            var right = Pixels.Count(frame, Pixels.IsRed, x0: centre);

            // Fewer than the instancing threshold: each box is drawn on its own, with its tint all the same.
            for (var i = 1; i < row.Length; i++) row[i].enabled = false;
            // Only box 0 is still enabled, and it is one of the tinted four.
            var lone = Pixels.Count(session.Frame(world, Dt, capture: true)!, Pixels.IsRed);
            // The tint must live on the renderer: had it swapped in a copy of the material, the
            // boxes would no longer share one.
            Assert.Same(material, row[0].sharedMaterial);
            return (plain, tinted, left, right, lone);
        });
        Assert.Equal(plainCalls, tintedCalls);
        Assert.True(redLeft > 200, $"{redLeft} red pixels on the tinted side");
        // A tint spreading to the whole instanced group would turn up here as red on the right.
        Assert.Equal(0, redRight);
        Assert.True(loneRed > 50, $"{loneRed} red pixels of the lone tinted box");
    }

    [WindowFact]
    public void A_steady_frame_with_scene_particles_and_ui_allocates_nothing()
    {
        var bytes = window.Run(session =>
        {
            var world = new World().MakeCurrent();
            session.renderer.Attach(world);
            FixtureScene.Build(characters: 30);
            var particles = new GameObject("Sparks").AddComponent<Engine.Particles.ParticleSystem>();
            particles.main.startLifetime = 1f;
            particles.emission.rateOverTime = 60f;
            particles.Play();
            UiFixture.Build();
            // Ninety frames are 1.5 seconds, longer than the one second a particle lives. By then
            // particles die as fast as they are emitted, about 60 being alive, and first-use
            // allocations are over.
            for (var i = 0; i < 90; i++) session.Frame(world, Dt);
            // This counter belongs to the calling thread, so both readings are taken inside the
            // callback, on the thread that runs the frames. Allocations on other threads are not
            // counted.
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++) session.Frame(world, Dt);
            return GC.GetAllocatedBytesForCurrentThread() - start;
        });
        // The limit is exactly zero over 120 frames, so even one small object made in a single
        // frame fails the test.
        Assert.Equal(0, bytes);
    }
}
