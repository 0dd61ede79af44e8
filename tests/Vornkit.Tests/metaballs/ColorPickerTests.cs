/*
 * Checks that ColorPicker draws one index from the world's seeded random and uses it for both the
 * liquid material and the camera background. Pick builds a new world for a seed and returns the
 * camera and material for the tests to inspect. The picker does its work at creation, so no test
 * needs to step the world.
 */
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

public class ColorPickerTests
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color Green = new(0f, 1f, 0f, 1f);
    static readonly Color Blue = new(0f, 0f, 1f, 1f);
    static readonly Color Dark = new(0.1f, 0.1f, 0.1f, 1f);
    static readonly Color Light = new(0.9f, 0.9f, 0.9f, 1f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    static (Camera camera, Material material) Pick(int seed, Color[] liquids, Color[] backgrounds, bool withCamera = true)
    {
        var world = new World(seed).MakeCurrent();
        // White here and black on the camera mark the untouched state, which tests compare against
        // when the picker should leave something alone.
        var material = new Material("Unlit/Color") { color = Color.white };
        Camera? camera = null;
        // Building suspended holds back the picker's creation step until its fields are set.
        // Without it the pick would run on unassigned lists.
        world.BuildSuspended(() =>
        {
            camera = new GameObject("camera").AddComponent<Camera>();
            camera.backgroundColor = Color.black;
            var picker = new GameObject("picker").AddComponent<ColorPicker>();
            picker.colorMaterials = liquids;
            picker.colorBackgrounds = backgrounds;
            // The picker may get no camera, but the caller still receives it and can check that
            // its background stayed black.
            picker.targetCamera = withCamera ? camera : null;
            picker.targetMaterial = material;
        });
        return (camera!, material);
    }

    [Fact]
    public void One_entry_always_gives_that_pair()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var (camera, material) = Pick(seed, [Red], [Dark]);
            Assert.Equal(Red, material.color);
            Assert.Equal(Dark, camera.backgroundColor);
        }
    }

    [Fact]
    public void The_background_always_belongs_to_the_liquid_colour_and_every_pair_comes_up()
    {
        Color[] liquids = [Red, Green, Blue];
        Color[] backgrounds = [Dark, Light, Grey, Color.black]; // a spare background is never picked
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            var (camera, material) = Pick(seed, liquids, backgrounds);
            // An untouched white material would give -1 here and fail the range check, so a picker
            // that did nothing cannot pass.
            var index = Array.IndexOf(liquids, material.color);
            Assert.InRange(index, 0, 2);
            Assert.Equal(backgrounds[index], camera.backgroundColor);
            seen.Add(index);
        }
        // Sixty seeds must reach all three indices, which rules out a pick that is fixed or leaves
        // out an end of the list.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_pick_follows_the_world_seed()
    {
        Color[] liquids = [Red, Green, Blue];
        Color[] backgrounds = [Dark, Light, Grey];
        // A fresh RandomService with the same seed must give the picker's index on its first draw.
        // A draw added before the pick would change which colour a seed gives.
        var expected = liquids[new RandomService(5).Range(0, 3)];
        Assert.Equal(expected, Pick(5, liquids, backgrounds).material.color);
    }

    /// <summary>
    /// One case is empty and the other has a liquid without a background. More backgrounds than
    /// liquids is allowed, as the test with three liquids and four backgrounds shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    public void Lists_that_cannot_be_paired_change_nothing(int liquids, int backgrounds)
    {
        using var log = new LogCapture();
        var (camera, material) = Pick(1, Enumerable.Repeat(Red, liquids).ToArray(), Enumerable.Repeat(Dark, backgrounds).ToArray());
        Assert.Equal(Color.white, material.color);
        Assert.Equal(Color.black, camera.backgroundColor);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"{liquids} liquid colours and {backgrounds} backgrounds cannot be paired"));
    }

    [Fact]
    public void Without_a_camera_the_material_still_gets_its_colour()
    {
        var (camera, material) = Pick(1, [Green], [Light], withCamera: false);
        Assert.Equal(Green, material.color);
        Assert.Equal(Color.black, camera.backgroundColor);
    }
}
