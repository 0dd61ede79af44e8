/*
 * Runs the gameplay scene in a real window for 90 frames and compares the red pixels of two
 * captured frames, one taken before six burgers are hit and one during the flash. Two callbacks
 * share the local variables of the test: PerFrame runs the timeline by frame number and raises
 * captureNext, and the after-draw hook consumes that flag, reads the screen and fills before, then
 * during. The assertions run only after the window loop has returned.
 */
using System.Numerics;
using Engine;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Mathematics;
using Quillmere.Core;

namespace Game.Tests.Visuals;

// The real scene in a window: burgers hit by melee flash red on screen while they still share their material.
// With QUILLMERE_SCREENS_DIR set it also saves the frame of the flash there (flash.png).
[Collection("Game runs")]
public sealed class HitFlashWindowTests
{
    /// <summary>
    /// Red must be strong and the other two channels weak: (0.5, 0.2, 0.2) counts, while white or
    /// an orange such as (0.9, 0.5, 0.1) does not.
    /// </summary>
    static bool IsRed(Color c) => c.r > 0.45f && c.g < 0.25f && c.b < 0.25f;

    static int RedPixels(Engine.Rendering.Texture2D frame)
    {
        var n = 0;
        for (var y = 0; y < frame.height; y++)
            for (var x = 0; x < frame.width; x++)
                if (IsRed(frame.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Hit_burgers_flash_red_in_the_window_and_keep_their_shared_material()
    {
        if (!Engine.Services.Product.IsStarted) Engine.Services.Product.Start(GameIdentity.Quillmere);
        var world = new World(4);
        world.MakeCurrent();
        Scenes.Register(world);
        world.LoadSceneNow(Scenes.Gameplay);
        var burgers = new List<Enemy>();
        int? before = null, during = null;
        var frame = 0;
        var hitAt = -1f;
        var captureNext = false;
        var capture = new AfterDrawHook(() =>
        {
            // The flag is cleared as soon as it is seen, so one request gives one capture. The
            // first capture becomes the baseline and a later one the flash.
            if (!captureNext) return;
            captureNext = false;
            var red = RedPixels(ScreenCapture.Read());
            if (before is null) before = red;
            else
            {
                during = red;
                if (Environment.GetEnvironmentVariable("QUILLMERE_SCREENS_DIR") is { } dir)
                    ScreenCapture.SavePng(Path.Combine(dir, "flash.png"));
            }
        });

        void PerFrame(World w)
        {
            capture.Attach(WorldHost.For(w));
            frame++;
            var factory = Object.FindAnyObjectByType<Level>()!.characterFactory!;
            if (frame == 5)
            {
                var centre = factory.Player!.transform.position;
                for (var i = 0; i < 6; i++)
                {
                    // The six burgers stand in a row 4 units along Z from the player, at x offsets
                    // -5, -3, -1, 1, 3 and 5.
                    var enemy = factory.SpawnEnemy(EnemyTypes.BurgerSimple, centre + new Vector3(-5f + 2f * i, 0f, 4f))!;
                    // With agent speed at zero the burgers do not walk between the two captures,
                    // which would change the picture for a reason other than the flash.
                    enemy.GetComponent<Engine.Navigation.NavMeshAgent>()!.speed = 0f;
                    burgers.Add(enemy);
                }
            }
            // The baseline is requested after the burgers have spawned and two frames before the
            // hits, so red they show anyway is already part of it.
            if (frame == 20) captureNext = true;
            if (frame == 22)
            {
                foreach (var b in burgers)
                {
                    var health = b.GetComponent<Health>()!;
                    // Far more health than the 1 point of damage keeps the burgers alive for the
                    // flash capture and for the material check at the end.
                    health.currentHealth = 1000f;
                    health.InflictDamage(new MeleeDamage(1f, null));
                }
                hitAt = Time.unscaledTime;
            }
            // At the red end of the flash, about 0.1 s after the hits, whatever the window's frame rate.
            if (hitAt >= 0f && during is null && !captureNext && Time.unscaledTime - hitAt >= 0.08f) captureNext = true;
        }

        var options = new HostOptions { Frames = 90, WindowWidth = 540, WindowHeight = 960 };
        Assert.Equal(0, WindowHost.Run(world, options, out _, perFrame: PerFrame));
        Assert.NotNull(before);
        Assert.NotNull(during);
        // The margin of 1500 is about 0.3 % of the 518,400 pixels in a 540 x 960 window.
        Assert.True(during > before + 1500, $"{before} red pixels before the hits, {during} during the flash");
        var shared = burgers[0].meshRenderer!.sharedMaterial;
        Assert.All(burgers, b => Assert.Same(shared, b.meshRenderer!.sharedMaterial));
    }
}
