// GameplayScene: build index 0. The arena (a 40 x 40 floor whose top is at y = 10 on the "Ground" layer,
// a rim the player cannot leave, obstacles outside the spawn circle that the navigation cuts around), the
// sun, the main camera driven by a virtual camera at the game's follow offset, the on-screen joystick, the
// game manager, the level with its wave spawner and healing-item generator, and the scene scope. The
// application scope is made with the first load and survives every reload.
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Core;
using Quillmere.Content.Ui;
using Engine.Tweening;

namespace Quillmere.Content;

public static class GameplayScene
{
    public const float FloorTop = 10f;
    public const float ArenaSize = 40f;
    public const float NavCellSize = 0.5f;
    public static readonly Vector3 FollowOffset = new(0f, 14.5f, -12.2f);

    public static void Build(Scene scene)
    {
        GameLayers.Register();
        GameLayers.ApplyCollisions();
        EnsureAppScope();
        // Half-unit cells are fine enough for an open arena and make each scene's bake (and every shared
        // distance field) a quarter of the engine's default.
        World.Current!.GetSystem<NavMesh>().cellSize = NavCellSize;
        // The interface animates while the game is paused (the upgrades popup opens at time scale 0), so
        // the game's tweens run on real time unless one asks otherwise.
        Tweens.DefaultIgnoreTimeScale = true;

        BuildArena();
        var (mainCamera, virtualCamera) = BuildCameras();
        var joystick = BuildJoystick();

        var gameManager = new GameObject("GameManager").AddComponent<GameManager>();
        var levelObject = new GameObject("Level");
        var level = levelObject.AddComponent<Level>();
        ConfigureSpawner(levelObject.AddComponent<EnemyWaveSpawner>(), GameData.Waves());
        ConfigureGenerator(levelObject.AddComponent<PickableItemGenerator>(), GameData.Items());
        levelObject.AddComponent<RunStatistics>().level = level;

        var scope = new GameObject("GameLifetimeScope").AddComponent<GameLifetimeScope>();
        scope.joystick = joystick;
        scope.mainCamera = mainCamera;
        scope.virtualCamera = virtualCamera;
        scope.gameManager = gameManager;
        scope.level = level;
        scope.levelSettings = new LevelSettings();
        scope.autoInjectGameObjects.Add(levelObject);
        scope.autoInjectGameObjects.Add(Sounds.GameSounds.Create().gameObject);

        var ui = GameUi.Build(joystick.GetComponentInParent<Canvas>(includeInactive: true)!, Skins());
        scope.autoInjectGameObjects.Add(ui.gameObject);
        GameUi.Activate(ui);
    }

    // The debug view's skins: the body's material in a few tints (the body's own colours come from its mesh).
    static Material[] Skins()
    {
        (string name, Color tint)[] tints =
        [
            ("Classic", new Color(1f, 1f, 1f, 1f)),
            ("Mint", new Color(0.70f, 1f, 0.82f, 1f)),
            ("Lavender", new Color(0.82f, 0.76f, 1f, 1f)),
            ("Peach", new Color(1f, 0.84f, 0.66f, 1f)),
        ];
        var skins = new Material[tints.Length];
        for (var i = 0; i < tints.Length; i++)
            skins[i] = new Material(VisualMaterials.Body) { name = tints[i].name, color = tints[i].tint };
        return skins;
    }

    static void EnsureAppScope()
    {
        var root = World.Current?.FindSystem<ScopeSystem>()?.Root;
        if (root.IsAlive()) return;
        var app = new GameObject("AppScope").AddComponent<AppScope>();
        app.gameSettings = GameContent.BuildSettings();
    }

    static void ConfigureSpawner(EnemyWaveSpawner spawner, WaveList list)
    {
        spawner.spawnRadius = list.spawnRadius;
        spawner.spawnCenter = list.spawnCenter;
        spawner.loop = list.loop;
        var waves = new EnemyWaveSpawner.Wave[list.waves.Length];
        for (var i = 0; i < waves.Length; i++) waves[i] = new EnemyWaveSpawner.Wave(list.waves[i]);
        spawner.waves = waves;
    }

    static void ConfigureGenerator(PickableItemGenerator generator, ItemValues values)
    {
        generator.maxItems = values.maxItems;
        generator.spawnInterval = values.spawnInterval;
        generator.spawnRadius = values.spawnRadius;
        generator.center = values.center;
    }

    static void BuildArena()
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = QuaternionMath.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.75f;
        RenderSettings.ambientLight = new Color(0.38f, 0.38f, 0.44f, 1f);

        var floor = Block("Floor", new Vector3(ArenaSize, 1f, ArenaSize), new Vector3(0f, FloorTop - 0.5f, 0f), new Color(0.86f, 0.78f, 0.66f, 1f), obstacle: false);
        floor.layer = GameLayers.GroundLayer;
        floor.AddComponent<NavSurface>().size = new Vector3(ArenaSize, 1f, ArenaSize);

        // A meadow below and around the arena, drawn only (no collider, so neither physics nor the navigation
        // bake sees it): the camera looks past the south rim, and without it the sky showed below the floor.
        var meadow = new GameObject("Meadow");
        meadow.transform.position = new Vector3(0f, FloorTop - 1.5f, 0f);
        meadow.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(ArenaSize * 5f, 1f, ArenaSize * 5f));
        meadow.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = new Color(0.56f, 0.74f, 0.50f, 1f) };

        var rim = new Color(0.96f, 0.62f, 0.70f, 1f);
        var half = ArenaSize * 0.5f;
        const float rimHeight = 1.2f;
        Block("Rim North", new Vector3(ArenaSize, rimHeight, 1f), new Vector3(0f, FloorTop + rimHeight * 0.5f, half - 0.5f), rim, obstacle: true);
        Block("Rim South", new Vector3(ArenaSize, rimHeight, 1f), new Vector3(0f, FloorTop + rimHeight * 0.5f, -half + 0.5f), rim, obstacle: true);
        Block("Rim East", new Vector3(1f, rimHeight, ArenaSize), new Vector3(half - 0.5f, FloorTop + rimHeight * 0.5f, 0f), rim, obstacle: true);
        Block("Rim West", new Vector3(1f, rimHeight, ArenaSize), new Vector3(-half + 0.5f, FloorTop + rimHeight * 0.5f, 0f), rim, obstacle: true);

        // Outside the spawn circle (radius 15 about the centre), so no burger or heart is placed inside one.
        var green = new Color(0.62f, 0.80f, 0.58f, 1f);
        Block("Obstacle NE", new Vector3(3f, 1.5f, 3f), new Vector3(14f, FloorTop + 0.75f, 14f), green, obstacle: true);
        Block("Obstacle NW", new Vector3(3f, 1.5f, 3f), new Vector3(-14f, FloorTop + 0.75f, 14f), green, obstacle: true);
        Block("Obstacle SE", new Vector3(3f, 1.5f, 3f), new Vector3(14f, FloorTop + 0.75f, -14f), green, obstacle: true);
        Block("Obstacle SW", new Vector3(3f, 1.5f, 3f), new Vector3(-14f, FloorTop + 0.75f, -14f), green, obstacle: true);
        Block("Pillar E", new Vector3(1.6f, 2f, 1.6f), new Vector3(17.4f, FloorTop + 1f, 0f), green, obstacle: true);
        Block("Pillar W", new Vector3(1.6f, 2f, 1.6f), new Vector3(-17.4f, FloorTop + 1f, 0f), green, obstacle: true);
    }

    static (Camera, VirtualCamera) BuildCameras()
    {
        var spawn = new Vector3(0f, FloorTop, -12f);
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = spawn + FollowOffset;
        cameraObject.transform.rotation = QuaternionMath.LookRotation(-FollowOffset);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);
        cameraObject.AddComponent<CameraBrain>();

        var virtualObject = new GameObject("Virtual Camera");
        virtualObject.transform.position = cameraObject.transform.position;
        virtualObject.transform.rotation = cameraObject.transform.rotation;
        var body = virtualObject.AddComponent<FollowOffsetBody>();
        body.FollowOffset = FollowOffset;
        var virtualCamera = virtualObject.AddComponent<VirtualCamera>();
        return (camera, virtualCamera);
    }

    static Joystick BuildJoystick()
    {
        var canvas = UI.CreateCanvas("Joystick Canvas");
        var area = UI.CreateUIObject("Joystick", canvas.transform);
        UI.Stretch(area);
        var joystick = area.gameObject.AddComponent<Joystick>();
        joystick.radius = 110f;
        joystick.background = UI.CreateUIObject("Base", area);
        joystick.background.sizeDelta = new Vector2(220f, 220f);
        joystick.background.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.25f);
        joystick.handle = UI.CreateUIObject("Handle", joystick.background);
        joystick.handle.sizeDelta = new Vector2(90f, 90f);
        joystick.handle.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.6f);
        return joystick;
    }

    static GameObject Block(string name, Vector3 size, Vector3 position, Color color, bool obstacle)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = color };
        go.AddComponent<BoxCollider>().size = size;
        if (obstacle)
        {
            go.tag = Tag.Obstacle;
            go.AddComponent<NavObstacle>().size = size;
        }
        return go;
    }
}
