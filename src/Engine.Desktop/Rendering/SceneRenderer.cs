// SceneRenderer: draws a world's 3D scene from its main camera into the current target (the window).
// Contract: every enabled renderer whose layer the camera sees and whose bounds reach into its view is
// drawn each frame: meshes (static, dynamic and blend-shaped, uploaded only when their version changed),
// sprites, soft blob shadows under renderers that ask for one, particles as camera-facing billboards and
// the debug lines. A static mesh with coarser stand-ins (MeshLod) is drawn with the coarsest one that lies
// within two pixels of it on screen. Opaque meshes first (the same mesh and material many times in instanced calls of up
// to 32, each instance with its renderer's tint, so tinted renderers still batch; flushed every 20,000 triangles), then the shadows, then transparent meshes and sprites from far to near, particles, lines. Lit
// materials use the scene's main directional light and ambient; materials of an unknown shader are drawn
// lit (logged once per name).
// Key decision: the world is left-handed and shown unmirrored (see GlMatrix); the renderer culls the
// counter-clockwise faces. All per-frame lists are reused, so a steady scene allocates nothing.
using System.Numerics;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using EngineCamera = Engine.Rendering.Camera;
using EngineColor = Engine.Mathematics.Color;

namespace Engine.Desktop.Rendering;

public sealed class SceneRenderer : IDisposable
{
    /// <summary>Groups at least this large are drawn instanced.</summary>
    public const int InstancingThreshold = 4;

    /// <summary>
    /// Instances per instanced call: small enough that a flush (see FlushEveryTriangles) can come between the
    /// calls of one large group, so a software driver's rasteriser starts on it while we issue the rest.
    /// </summary>
    public const int InstancesPerCall = 32;

    /// <summary>
    /// What one more draw call costs, in triangles drawn (about 0.1 us a triangle under software GL, a call with
    /// its share of the flushes far more); a level of detail gets a call of its own only when it saves more.
    /// </summary>
    public const int CallCostInTriangles = 2000;

    /// <summary>
    /// Opaque triangles issued between flushes. A software driver sets up what we issue on this thread and
    /// rasterises it on its workers once flushed: flushing every few calls lets them work while we go on,
    /// but each flush wakes and gathers every worker, so a flush per call costs more than it overlaps
    /// (measured: a flush per call 44-53 fps, every 20,000 triangles 58-72, only at the end 53).
    /// </summary>
    public const int FlushEveryTriangles = 20_000;

    int trianglesSinceFlush;

    void Issued(int triangles)
    {
        trianglesSinceFlush += triangles;
        if (trianglesSinceFlush < FlushEveryTriangles) return;
        GlDriver.Flush();
        trianglesSinceFlush = 0;
    }

    readonly GpuMeshCache meshes;
    readonly GpuTextureCache textures;
    readonly MeshShaders shaders;
    readonly BlobShadowPass shadows = new();
    readonly ParticlePass particles;

    readonly Dictionary<(EngineMesh, EngineMaterial?), Batch> batchByKey = new();
    readonly List<Batch> batches = new();
    readonly List<Batch> batchPool = new();
    int largestBatch;
    readonly List<TransparentItem> transparent = new();
    // Per-level counts and the instances of a batch sorted by level, reused from frame to frame.
    int[] levelCounts = new int[8];
    int[] levelTarget = new int[8];
    int[] levelTriangles = new int[8];
    Matrix4x4[] sortedTransforms = new Matrix4x4[8];
    EngineColor[] sortedTints = new EngineColor[8];
    readonly OnceLog reportedShaders = new();

    public SceneRenderer(GpuMeshCache meshes, GpuTextureCache textures, MeshShaders shaders)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.shaders = shaders;
        particles = new ParticlePass(textures);
    }

    /// <summary>Whether repeated meshes are drawn instanced (on by default; off draws them one call each).</summary>
    public bool instancing { get; set; } = true;

    /// <summary>Draw calls of the last frame (instanced groups count once).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Opaque triangles handed to the driver in the last frame, counting each instance (back faces too).</summary>
    public int trianglesDrawn { get; private set; }

    /// <summary>Meshes drawn in the last frame, counting each instance.</summary>
    public int meshesDrawn { get; private set; }

    /// <summary>Meshes of the last frame drawn with one of their coarser stand-ins (see <see cref="MeshLod"/>).</summary>
    public int coarseDrawn { get; private set; }

    /// <summary>Whether meshes small on screen are drawn with their coarser stand-ins (on by default).</summary>
    public bool levelOfDetail { get; set; } = true;

    /// <summary>The default of <see cref="lodErrorPixels"/>.</summary>
    public const float MaxLodErrorPixels = 2f;

    /// <summary>A coarser mesh is drawn while it lies at most this many pixels from the fine one.</summary>
    public float lodErrorPixels { get; set; } = MaxLodErrorPixels;

    /// <summary>Renderers of the last frame skipped because they lay wholly outside the camera's view.</summary>
    public int culled { get; private set; }

    sealed class Batch
    {
        public GpuMesh gpu = null!;
        public EngineMaterial? material;
        public MeshLod? levels;
        public Matrix4x4[] transforms = new Matrix4x4[8];
        public EngineColor[] tints = new EngineColor[8];
        public byte[] level = new byte[8];
        public int count;

        public void Add(in Matrix4x4 m, EngineColor tint, int lodLevel)
        {
            if (count == transforms.Length) Resize(count * 2);
            tints[count] = tint;
            level[count] = (byte)lodLevel;
            transforms[count++] = m;
        }

        public void Resize(int capacity)
        {
            Array.Resize(ref transforms, capacity);
            Array.Resize(ref tints, capacity);
            Array.Resize(ref level, capacity);
        }
    }

    readonly record struct TransparentItem(Renderer renderer, GpuMesh? gpu, EngineMaterial? material, Matrix4x4 model, float distance);

    /// <summary>
    /// Puts a renderer's tint into the bottom row of its instance matrix, which is (0, 0, 0, 1) for every
    /// model matrix we draw (no projection in a model), so a tint travels with the instance through
    /// raylib's instanced call; the instanced program reads it back and restores the row.
    /// </summary>
    public static void PackTint(ref Matrix4x4 raylibModel, EngineColor tint)
    {
        // Clamped as the one-by-one draw's byte colour is, so both draws of a renderer look alike.
        raylibModel.M41 = Math.Clamp(tint.r, 0f, 1f);
        raylibModel.M42 = Math.Clamp(tint.g, 0f, 1f);
        raylibModel.M43 = Math.Clamp(tint.b, 0f, 1f);
        raylibModel.M44 = Math.Clamp(tint.a, 0f, 1f);
    }

    /// <summary>Draws the world from its main camera into the window area of width x height pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        drawCalls = 0;
        meshesDrawn = 0;
        coarseDrawn = 0;
        trianglesDrawn = 0;
        culled = 0;
        var system = world.GetSystem<RenderingSystem>();
        var camera = system.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            return;
        }

        var rect = camera.pixelRect;
        int vx = (int)rect.x, vy = (int)rect.y, vw = Math.Max(1, (int)rect.width), vh = Math.Max(1, (int)rect.height);
        Raylib.ClearBackground(RlColor.From(camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            ? camera.backgroundColor with { a = 1f }
            : EngineColor.black));

        ImmediateDraw.Flush();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(GlMatrix.Projection(camera, vw / (float)vh));
        Rlgl.SetMatrixModelView(GlMatrix.View(camera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull OpenGL's front (counter-clockwise) faces: our front faces wind clockwise

        SetLight(system);
        var frustum = Frustum.FromCamera(camera);
        Collect(system, camera, frustum);
        DrawOpaque();
        GlDriver.Flush();
        trianglesSinceFlush = 0;

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows(system, camera, frustum);
        DrawTransparent();
        particles.Draw(world, camera);
        ImmediateDraw.Flush();
        Rlgl.EnableDepthMask();
        DebugLinePass.Draw(system.debugDraw);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
        ClearBatches();
    }

    void SetLight(RenderingSystem system)
    {
        var sun = system.sun;
        var direction = sun is null ? -Vector3.UnitY : VectorMath.Normalize(sun.transform.forward);
        var color = sun is null ? Vector3.Zero : RlColor.Rgb(sun.color) * sun.intensity;
        var ambient = RlColor.Rgb(system.ambientLight) * system.ambientIntensity;
        shaders.SetLight(direction, color, ambient);
    }

    void Collect(RenderingSystem system, EngineCamera camera, in Frustum frustum)
    {
        var eye = camera.transform.position;
        var list = system.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (!frustum.Intersects(r.bounds))
            {
                culled++;
                continue;
            }
            var drawn = r.GetDrawnMaterials();
            var material = drawn.Length > 0 ? drawn[0] : null;
            var model = r.transform.localToWorldMatrix;
            if (r is SpriteRenderer sprite)
            {
                if (sprite.sprite is not null)
                    transparent.Add(new TransparentItem(r, null, material, model, Vector3.DistanceSquared(eye, model.Translation)));
                continue;
            }
            var mesh = r switch
            {
                MeshRenderer mr => mr.drawnMesh,
                SkinnedMeshRenderer sr => sr.BakedMesh,
                _ => null,
            };
            if (mesh is null) continue;
            MeshLod? levels = null;
            var level = 0;
            if (levelOfDetail && r is MeshRenderer && mesh.lod is { } lod && ReferenceEquals(lod.fine, mesh) && !mesh.isDynamic)
            {
                levels = lod;
                level = lod.ChooseLevel(PixelsPerUnit(camera, eye, r), lodErrorPixels);
            }
            if (IsTransparent(material, r.tint))
            {
                var drawnGpu = meshes.Get(levels?.MeshOf(level) ?? mesh);
                if (drawnGpu is null) continue;
                if (level > 0) coarseDrawn++;
                transparent.Add(new TransparentItem(r, drawnGpu, material, model, Vector3.DistanceSquared(eye, model.Translation)));
                continue;
            }
            // Opaque renderers of one mesh and material share a batch whatever level each is drawn at; the
            // batch splits them by level when it is drawn.
            var key = (mesh, material);
            if (!batchByKey.TryGetValue(key, out var batch))
            {
                var gpu = meshes.Get(mesh);
                if (gpu is null) continue;
                batch = RentBatch();
                batch.gpu = gpu;
                batch.material = material;
                batch.levels = levels;
                batchByKey.Add(key, batch);
                batches.Add(batch);
            }
            batch.Add(GlMatrix.ToRaylib(model), r.tint, levels is null ? 0 : level);
        }
    }

    /// <summary>
    /// How many pixels one unit of this renderer's mesh covers on screen at most: measured at the near side of
    /// its bounds (the part that looks largest) and scaled by its largest axis; infinite when the eye is inside.
    /// </summary>
    public static float PixelsPerUnit(EngineCamera camera, Vector3 eye, Renderer r)
    {
        float pixelsPerUnit;
        if (camera.orthographic) pixelsPerUnit = camera.pixelHeight / (2f * MathF.Max(camera.orthographicSize, 1e-4f));
        else
        {
            var bounds = r.bounds;
            var distance = Vector3.Distance(eye, bounds.center) - bounds.extents.Length();
            if (distance <= 0f) return float.PositiveInfinity;
            pixelsPerUnit = camera.pixelHeight / (2f * distance * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
        }
        var scale = Vector3.Abs(r.transform.lossyScale);
        return pixelsPerUnit * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    static bool IsTransparent(EngineMaterial? m, EngineColor tint) =>
        (m is not null && m.renderQueue >= 3000) || (m?.color.a ?? 1f) * tint.a < 0.999f;

    Batch RentBatch()
    {
        var b = batchPool.Count == 0 ? new Batch() : batchPool[^1];
        if (batchPool.Count > 0) batchPool.RemoveAt(batchPool.Count - 1);
        // Sized for the largest group seen: a group that moves between meshes (fine and coarse) each frame
        // would otherwise keep finding a pooled batch too small for it.
        if (b.transforms.Length < largestBatch) b.Resize(largestBatch);
        return b;
    }

    void ClearBatches()
    {
        foreach (var b in batches)
        {
            largestBatch = Math.Max(largestBatch, b.count);
            b.count = 0;
            b.material = null;
            b.levels = null;
            b.gpu = null!;
            batchPool.Add(b);
        }
        batches.Clear();
        batchByKey.Clear();
        transparent.Clear();
    }

    void DrawOpaque()
    {
        foreach (var batch in batches)
        {
            if (batch.levels is null) DrawRun(batch.gpu, batch.material, batch.transforms, batch.tints, 0, batch.count);
            else DrawByLevel(batch, batch.levels);
            meshesDrawn += batch.count;
        }
    }

    /// <summary>
    /// Draws a batch whose renderers chose levels of detail: each level in one run. A level whose run would
    /// save fewer triangles than its own calls cost joins the nearest finer level that is drawn anyway (a
    /// finer mesh is never wrong), so a few stragglers cost no calls of their own.
    /// </summary>
    void DrawByLevel(Batch batch, MeshLod lod)
    {
        var levelCount = lod.levels.Count + 1;
        if (levelCounts.Length < levelCount)
        {
            levelCounts = new int[levelCount];
            levelTarget = new int[levelCount];
            levelTriangles = new int[levelCount];
        }
        Array.Clear(levelCounts, 0, levelCount);
        for (var i = 0; i < batch.count; i++) levelCounts[batch.level[i]]++;
        // Every level is fetched each frame, so all stay uploaded and a switch never waits for an upload.
        for (var k = 0; k < levelCount; k++)
        {
            var gpu = k == 0 ? batch.gpu : meshes.Get(lod.MeshOf(k));
            levelTriangles[k] = gpu is null ? -1 : gpu.mesh.TriangleCount;
        }
        LevelRuns.Fold(levelCounts.AsSpan(0, levelCount), levelTriangles.AsSpan(0, levelCount), levelTarget.AsSpan(0, levelCount));

        // Counting sort by level into the shared scratch arrays: levelCounts becomes each run's start.
        if (sortedTransforms.Length < batch.count)
        {
            sortedTransforms = new Matrix4x4[batch.transforms.Length];
            sortedTints = new EngineColor[batch.transforms.Length];
        }
        var start = 0;
        for (var k = 0; k < levelCount; k++)
        {
            var n = levelCounts[k];
            levelCounts[k] = start;
            start += n;
        }
        for (var i = 0; i < batch.count; i++)
        {
            var at = levelCounts[levelTarget[batch.level[i]]]++;
            sortedTransforms[at] = batch.transforms[i];
            sortedTints[at] = batch.tints[i];
        }
        // levelCounts[k] is now the end of run k.
        var runStart = 0;
        for (var k = 0; k < levelCount; k++)
        {
            var gpu = k == 0 ? batch.gpu : meshes.Get(lod.MeshOf(k));
            var first = runStart;
            var n = levelCounts[k] - first;
            runStart = levelCounts[k];
            if (n == 0 || gpu is null) continue;
            DrawRun(gpu, batch.material, sortedTransforms, sortedTints, first, n);
            if (k > 0) coarseDrawn += n;
        }
    }

    unsafe void DrawRun(GpuMesh gpu, EngineMaterial? source, Matrix4x4[] transforms, EngineColor[] tints, int first, int count)
    {
        var lit = UsesLight(source);
        var instanced = instancing && lit && shaders.instancingAvailable && count >= InstancingThreshold;
        var material = lit ? shaders.Lit(instanced, source?.mainTexture is not null) : shaders.unlit;
        if (instanced)
        {
            Prepare(material, source, EngineColor.white);
            for (var i = first; i < first + count; i++) PackTint(ref transforms[i], tints[i]);
            fixed (Matrix4x4* all = transforms)
                for (var start = first; start < first + count; start += InstancesPerCall)
                {
                    var n = Math.Min(InstancesPerCall, first + count - start);
                    Raylib.DrawMeshInstanced(gpu.mesh, material, all + start, n);
                    Issued(n * gpu.mesh.TriangleCount);
                    drawCalls++;
                }
        }
        else
        {
            for (var i = first; i < first + count; i++)
            {
                Prepare(material, source, tints[i]);
                Raylib.DrawMesh(gpu.mesh, material, transforms[i]);
                Issued(gpu.mesh.TriangleCount);
            }
            drawCalls += count;
        }
        trianglesDrawn += count * gpu.mesh.TriangleCount;
    }

    void DrawShadows(RenderingSystem system, EngineCamera camera, in Frustum frustum)
    {
        if (!shaders.shadowAvailable || shadows.Build(system, camera, frustum) == 0) return;
        shadows.Draw(shaders.shadow);
        drawCalls++;
    }

    void DrawTransparent()
    {
        // Far to near; sprites and meshes of a higher sorting order on top.
        transparent.Sort(static (a, b) => a.renderer.sortingOrder != b.renderer.sortingOrder
            ? a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder)
            : b.distance.CompareTo(a.distance));
        foreach (var item in transparent)
        {
            if (item.renderer is SpriteRenderer sprite)
            {
                SpritePass.Draw(sprite, item.model, textures);
                continue;
            }
            ImmediateDraw.Flush();
            var material = UsesLight(item.material) ? shaders.Lit(false, item.material?.mainTexture is not null) : shaders.unlit;
            Prepare(material, item.material, item.renderer.tint);
            Raylib.DrawMesh(item.gpu!.mesh, material, GlMatrix.ToRaylib(item.model));
            drawCalls++;
            meshesDrawn++;
        }
        ImmediateDraw.Flush();
    }

    unsafe void Prepare(Raylib_cs.Material target, EngineMaterial? source, EngineColor tint)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.From((source?.color ?? EngineColor.white) * tint);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(source?.mainTexture);
    }

    /// <summary>Unlit shader names draw unlit; every other name (and no material) is lit.</summary>
    bool UsesLight(EngineMaterial? material)
    {
        if (material is null || !shaders.litAvailable) return shaders.litAvailable;
        var name = material.shader.name;
        switch (name)
        {
            case "Standard":
            case ShaderLibrary.DefaultShaderName:
                return true;
            case "Unlit/Color":
            case "Unlit/Texture":
            case "Sprites/Default":
            case "UI/Default":
                return false;
        }
        if (reportedShaders.First(name))
            Log.Warning($"Shader '{name}' has no mesh program in the window; meshes with it are drawn with the lit default.");
        return true;
    }

    public void EndFrame()
    {
        meshes.EndFrame();
        textures.EndFrame();
    }

    public void Dispose()
    {
        particles.Dispose();
        shadows.Dispose();
    }
}
