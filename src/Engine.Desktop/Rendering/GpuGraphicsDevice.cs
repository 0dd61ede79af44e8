// GpuGraphicsDevice: the graphics device on the window's OpenGL context. It draws the quads texture
// tools ask for into GPU render targets (one PremultipliedTarget per engine RenderTexture, made on first
// use, transparent black) or into the window, through the GLSL program registered under the material's
// shader name (GpuShaderLibrary), and reads pixels back.
// Contract: it behaves like CpuGraphicsDevice for the same drawing: the same pixel matrix and uv rules,
// pixel rows from the bottom, the texture's own filter and wrap modes, straight-alpha "over" blending
// (also over transparent and half-transparent targets) and Blit replacing. A shader name without GLSL is
// logged once and drawn with the default program; a program that does not compile likewise. Each call
// leaves the framebuffer, viewport and matrices as it found them, so tools may draw at any point of the
// frame.
// Key decision: a target's pixels live only on the GPU (the engine RenderTexture's memory copy is the CPU
// device's), and there premultiplied (PremultipliedTarget), where "over" is plain GL blending. Whatever
// leaves a target is straight again: ReadPixels and drawing the target as a picture both divide colour
// by alpha.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using EngineRenderTexture = Engine.Rendering.RenderTexture;
using EngineTexture = Engine.Rendering.Texture;
using EngineMaterial = Engine.Rendering.Material;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Raylib_cs.Shader;

namespace Engine.Desktop.Rendering;

public sealed partial class GpuGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>Position, uv and colour through to the fragment stage: the vertex program of every flat draw.</summary>
    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // GL blend factors. The fragment's straight colour times its alpha gives the premultiplied source, so
    // "over" is c = sc sa + dc (1 - sa), a = sa + da (1 - sa), and a replace is c = sc sa, a = sa. On the
    // window (opaque) the same "over" is the ordinary straight-alpha blend.
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly GpuTextureCache textures;
    readonly ConditionalWeakTable<EngineRenderTexture, PremultipliedTarget> targets = new();
    readonly List<(WeakReference<EngineRenderTexture> owner, PremultipliedTarget target)> allTargets = new();
    readonly Dictionary<string, Program> programs = new(StringComparer.Ordinal);
    readonly OnceLog reported = new();
    EngineRenderTexture? current;
    int sweepCounter;

    public GpuGraphicsDevice(GpuTextureCache textures)
    {
        this.textures = textures;
        textures.device = this;
    }

    sealed class Program
    {
        public Shader shader;
        public string source = "";
        public int colorLoc, texelSizeLoc;
        public readonly List<(string name, string kind, int loc)> properties = new();
    }

    public EngineRenderTexture? renderTarget => current;

    public Matrix3x2 pixelMatrix { get; set; } = Matrix3x2.Identity;

    public void SetRenderTarget(EngineRenderTexture? target)
    {
        current = target;
        pixelMatrix = Matrix3x2.Identity;
    }

    public void LoadPixelMatrix(float left, float right, float bottom, float top)
    {
        var (w, h) = TargetSize(current);
        if (right == left || top == bottom)
        {
            Log.Error($"LoadPixelMatrix({left}, {right}, {bottom}, {top}): needs a non-empty range; unchanged.");
            return;
        }
        pixelMatrix = IGraphicsDevice.PixelMatrixFor(w, h, left, right, bottom, top);
    }

    public void Clear(EngineColor color)
    {
        using var scope = new DrawScope(this, current);
        if (current is not null)
        {
            var a = Mathx.Clamp01(color.a);
            color = new EngineColor(color.r * a, color.g * a, color.b * a, a);
        }
        Raylib.ClearBackground(RlColor.From(color));
    }

    public void DrawQuad(EngineTexture? texture, EngineMaterial? material, Rect destination, Rect uv, EngineColor color)
    {
        var m = new Matrix3x2(destination.width, 0f, 0f, destination.height, destination.x, destination.y) * pixelMatrix;
        if (m.M22 < 0f) uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height); // keep pictures upright, as on the CPU
        Draw(current, texture, material, m, uv, color, blend: true);
    }

    public void DrawQuad(EngineTexture? texture, EngineMaterial? material, Matrix3x2 unitSquareToPixels, Rect uv, EngineColor color) =>
        Draw(current, texture, material, unitSquareToPixels, uv, color, blend: true);

    public void Blit(EngineTexture source, EngineRenderTexture destination, EngineMaterial? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        Draw(destination, source, material, Matrix3x2.CreateScale(destination.width, destination.height), new Rect(0, 0, 1, 1),
            EngineColor.white, blend: false);
    }

    public EngineColor[] ReadPixels(EngineRenderTexture source, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!PixelRect(source, rect, out var x0, out var y0, out var w, out var h)) return [];
        var result = new EngineColor[w * h];
        ReadInto(source, x0, y0, w, h, (col, row, c) => result[row * w + col] = c);
        return result;
    }

    public void ReadPixels(EngineRenderTexture source, Rect rect, Engine.Rendering.Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (!PixelRect(source, rect, out var x0, out var y0, out var w, out var h)) return;
        ReadInto(source, x0, y0, w, h, (col, row, c) => destination.SetPixel(destX + col, destY + row, c));
    }

    void ReadInto(EngineRenderTexture source, int x0, int y0, int w, int h, Action<int, int, EngineColor> write)
    {
        ImmediateDraw.Flush();
        // Rows come back as OpenGL keeps them: row 0 at the bottom, like ours.
        TargetFor(source).ReadStraight(x0, y0, w, h, write);
    }

    static bool PixelRect(EngineRenderTexture source, Rect rect, out int x, out int y, out int w, out int h)
    {
        x = (int)MathF.Floor(rect.x);
        y = (int)MathF.Floor(rect.y);
        w = (int)MathF.Round(rect.width);
        h = (int)MathF.Round(rect.height);
        if (x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= source.width && y + h <= source.height) return true;
        Log.Error($"ReadPixels: rectangle {rect} leaves the {source.width} x {source.height} render target; nothing read.");
        return false;
    }

    /// <summary>The GPU texture of a render target this device has drawn into.</summary>
    public bool TryGetTexture(EngineRenderTexture texture, out RlTexture gpu)
    {
        if (targets.TryGetValue(texture, out var t))
        {
            gpu = t.StraightTexture(textures.White);
            GpuTextureCache.ApplySampling(gpu, texture);
            return true;
        }
        gpu = default;
        return false;
    }

    // ---- drawing ----

    void Draw(EngineRenderTexture? target, EngineTexture? texture, EngineMaterial? material, Matrix3x2 unitToPixels, Rect uv,
        EngineColor tint, bool blend)
    {
        if (ReferenceEquals(texture, target) && texture is not null)
        {
            Log.Error("GpuGraphicsDevice: a render target cannot be drawn into itself; skipped.");
            return;
        }
        var program = ProgramFor(material);
        var gpuTexture = textures.Get(texture);
        using var scope = new DrawScope(this, target);
        Rlgl.EnableColorBlend();
        if (blend) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        else Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(program.shader);
        SetUniforms(program, material, texture);
        var c0 = Vector2.Transform(Vector2.Zero, unitToPixels);
        var c1 = Vector2.Transform(Vector2.UnitX, unitToPixels);
        var c2 = Vector2.Transform(Vector2.One, unitToPixels);
        var c3 = Vector2.Transform(Vector2.UnitY, unitToPixels);
        ImmediateDraw.Quad(gpuTexture.Id, RlColor.From(tint),
            new Vector3(c0, 0), new Vector2(uv.xMin, uv.yMin),
            new Vector3(c1, 0), new Vector2(uv.xMax, uv.yMin),
            new Vector3(c2, 0), new Vector2(uv.xMax, uv.yMax),
            new Vector3(c3, 0), new Vector2(uv.xMin, uv.yMax));
        Raylib.EndShaderMode(); // draws the quad with the uniforms just set
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    void SetUniforms(Program program, EngineMaterial? material, EngineTexture? texture)
    {
        var color = material?.color ?? EngineColor.white;
        if (program.colorLoc >= 0) Raylib.SetShaderValue(program.shader, program.colorLoc, (Vector4)color, ShaderUniformDataType.Vec4);
        var texel = texture is null ? Vector2.One : texture.texelSize;
        if (program.texelSizeLoc >= 0) Raylib.SetShaderValue(program.shader, program.texelSizeLoc, texel, ShaderUniformDataType.Vec2);
        if (material is null) return;
        var slot = 1;
        foreach (var (name, kind, loc) in program.properties)
        {
            switch (kind)
            {
                case "float":
                    Raylib.SetShaderValue(program.shader, loc, material.GetFloat(name), ShaderUniformDataType.Float);
                    break;
                case "vec4":
                    var v = material.GetVector(name);
                    Vector4 value = v != Vector4.Zero ? v : (Vector4)material.GetColor(name);
                    Raylib.SetShaderValue(program.shader, loc, value, ShaderUniformDataType.Vec4);
                    break;
                case "sampler2D":
                    Raylib.SetShaderValueTexture(program.shader, loc, textures.Get(material.GetTexture(name)));
                    slot++;
                    break;
            }
        }
        _ = slot;
    }

    Program ProgramFor(EngineMaterial? material)
    {
        var name = material?.shader.name ?? ShaderLibrary.DefaultShaderName;
        if (!GpuShaderLibrary.TryGet(name, out var source))
        {
            if (reported.First(name)) Log.Warning($"Shader '{name}' has no GLSL for the window's graphics device; drawn with '{ShaderLibrary.DefaultShaderName}'.");
            name = ShaderLibrary.DefaultShaderName;
            GpuShaderLibrary.TryGet(name, out source);
        }
        if (programs.TryGetValue(name, out var program) && ReferenceEquals(program.source, source)) return program;
        if (program is not null) Raylib.UnloadShader(program.shader);
        program = Compile(name, source);
        programs[name] = program;
        return program;
    }

    Program Compile(string name, string source)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, source);
        if (shader.Id == Rlgl.GetShaderIdDefault() && name != ShaderLibrary.DefaultShaderName && reported.First(name + " (compile)"))
            Log.Error($"Shader '{name}': its GLSL did not compile; drawn with raylib's built-in shader.");
        var program = new Program
        {
            shader = shader,
            source = source,
            colorLoc = Raylib.GetShaderLocation(shader, Engine.Rendering.Material.ColorProperty),
            texelSizeLoc = Raylib.GetShaderLocation(shader, "_TexelSize"),
        };
        foreach (Match m in UniformPattern().Matches(source))
        {
            var uniform = m.Groups[2].Value;
            if (uniform is Engine.Rendering.Material.ColorProperty or "_TexelSize") continue;
            var loc = Raylib.GetShaderLocation(shader, uniform);
            if (loc >= 0) program.properties.Add((uniform, m.Groups[1].Value, loc));
        }
        return program;
    }

    [GeneratedRegex(@"uniform\s+(float|vec4|sampler2D)\s+(_\w+)\s*;")]
    private static partial Regex UniformPattern();

    // ---- targets ----

    PremultipliedTarget TargetFor(EngineRenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t)) return t;
        var previousFramebuffer = Rlgl.GetActiveFramebuffer();
        if (++sweepCounter % 32 == 0) Sweep();
        t = PremultipliedTarget.Create(texture.width, texture.height);
        targets.Add(texture, t);
        allTargets.Add((new WeakReference<EngineRenderTexture>(texture), t));
        if (previousFramebuffer != 0) Rlgl.EnableFramebuffer(previousFramebuffer);
        return t;
    }

    /// <summary>Releases GPU targets whose engine render textures are gone.</summary>
    public void Sweep()
    {
        for (var i = allTargets.Count - 1; i >= 0; i--)
        {
            if (allTargets[i].owner.TryGetTarget(out _)) continue;
            allTargets[i].target.Unload();
            allTargets.RemoveAt(i);
        }
    }

    (int w, int h) TargetSize(EngineRenderTexture? target) =>
        target is null ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : (target.width, target.height);

    /// <summary>Binds a target with pixel coordinates from its bottom-left, and restores the previous state on dispose.</summary>
    readonly ref struct DrawScope
    {
        readonly int previousFramebuffer;
        readonly Matrix4x4 previousProjection, previousModelView;
        readonly int windowWidth, windowHeight;

        public DrawScope(GpuGraphicsDevice device, EngineRenderTexture? target)
        {
            ImmediateDraw.Flush();
            previousFramebuffer = (int)Rlgl.GetActiveFramebuffer();
            previousProjection = Rlgl.GetMatrixProjection();
            previousModelView = Rlgl.GetMatrixModelview();
            windowWidth = Raylib.GetRenderWidth();
            windowHeight = Raylib.GetRenderHeight();
            int w, h;
            if (target is null)
            {
                Rlgl.DisableFramebuffer();
                (w, h) = (windowWidth, windowHeight);
            }
            else
            {
                var t = device.TargetFor(target);
                t.MarkChanged();
                Rlgl.EnableFramebuffer(t.framebuffer);
                (w, h) = (target.width, target.height);
            }
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.SetMatrixProjection(GlMatrix.PixelsBottomUp(w, h));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }

        public void Dispose()
        {
            ImmediateDraw.Flush();
            if (previousFramebuffer == 0) Rlgl.DisableFramebuffer();
            else Rlgl.EnableFramebuffer((uint)previousFramebuffer);
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
            Rlgl.SetMatrixProjection(previousProjection);
            Rlgl.SetMatrixModelView(previousModelView);
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        foreach (var (_, target) in allTargets) target.Unload();
        allTargets.Clear();
        foreach (var p in programs.Values) Raylib.UnloadShader(p.shader);
        programs.Clear();
    }
}
