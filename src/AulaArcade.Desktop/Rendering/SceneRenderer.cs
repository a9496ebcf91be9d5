using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using AulaArcade.Engine;
using Raylib_cs;
using EngineCamera = AulaArcade.Engine.Camera;
using EngineColor = AulaArcade.Engine.Color;
using EngineTexture = AulaArcade.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace AulaArcade.Desktop.Rendering;

/// <summary>
/// Draws the live renderers and particles of a host for each enabled camera. Each primitive's mesh is built once;
/// objects outside the view or beyond the camera's cull distance are skipped. The engine's world is left-handed
/// (+X right on screen), OpenGL's is right-handed, so the view flips Z and front faces are culled instead of back
/// ones. Nothing here allocates per frame once every picture has been uploaded.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    // Detailed and coarse mesh of each primitive; the coarse one draws objects that look small.
    private readonly (int Near, int Far)[] _meshOf = new (int, int)[6];
    private const float CoarseBelow = 0.03f; // bounding radius / distance, about 20 pixels across at 60°
    private readonly Mesh[] _meshes;
    private readonly Mesh[] _batchMeshes;
    private readonly int[] _trianglesPerCopy;
    private readonly LitProgram _plain, _batched;
    private Material _material, _batchedMaterial;
    private readonly int _locObjects;
    private readonly RlTexture _white;
    private readonly RlTexture _particleTexture;
    private readonly RlTexture _shadowTexture;
    private readonly Dictionary<(int Mesh, uint Texture, bool Unlit), DrawBatch> _batchByKey = new(4 * SpareBatches);
    private readonly List<DrawBatch> _batches = new(4 * SpareBatches);
    // A mesh and picture first seen in play (a street's new house fronts) takes one of these, topped up when a scene
    // loads, so its batch is not made then.
    private const int SpareBatches = 32;
    private readonly List<DrawBatch> _spareBatches = new(SpareBatches);
    private int _batchScenes = -1;
    private readonly List<EngineCamera> _cameras = new();
    // Sized for a view full of faded scenery and particles, so more of them coming into view does not grow it in play.
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new(256);
    // Made with the renderer: a lambda's delegate is otherwise made at the first see-through object, in play.
    private readonly Comparison<(float Distance, MeshRenderer Renderer)> _farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly GpuTextures _textures = new(p => GpuTextures.Upload(p, mipmaps: true));
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>The lit shader with the locations of its scene uniforms.</summary>
    private sealed class LitProgram
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, Unlit, FogColor, FogRange;
        public float LastUnlit = -1f;

        public LitProgram(string vertex)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, LitShader.Fragment);
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        }

        public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

        public void SetUnlit(bool unlit)
        {
            var v = unlit ? 1f : 0f;
            if (v == LastUnlit) return;
            Raylib.SetShaderValue(Shader, Unlit, v, ShaderUniformDataType.Float);
            LastUnlit = v;
        }
    }

    /// <summary>Whether objects go out many to a draw; false where that shows nothing, and they go one by one.</summary>
    public bool Batching { get; }

    /// <summary>Objects drawn and skipped in the last frame (for the benchmark and the overlay).</summary>
    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    // The immediate-mode calls of particles, shadows, trails and the panels' depth fill. The runtime binds a native
    // function at its first call and that allocates a little: the first particle drawn comes during play.
    private static readonly string[] DrawCalls =
    [
        nameof(Rlgl.Begin), nameof(Rlgl.End), nameof(Rlgl.CheckRenderBatchLimit), nameof(Rlgl.Color4ub), nameof(Rlgl.TexCoord2f),
        nameof(Rlgl.Vertex2f), nameof(Rlgl.Vertex3f), nameof(Rlgl.SetTexture), nameof(Rlgl.DrawRenderBatchActive),
        nameof(Rlgl.ColorMask), nameof(Rlgl.DisableBackfaceCulling), nameof(Rlgl.EnableBackfaceCulling),
        nameof(Rlgl.DisableDepthMask), nameof(Rlgl.EnableDepthMask), nameof(Rlgl.DisableColorBlend), nameof(Rlgl.EnableColorBlend),
        nameof(Rlgl.SetCullFace), nameof(Rlgl.SetMatrixModelView), nameof(Rlgl.SetMatrixProjection),
    ];

    private static void BindDrawCalls()
    {
        foreach (var m in typeof(Rlgl).GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0 || Array.IndexOf(DrawCalls, m.Name) < 0) continue;
            try { Marshal.Prelink(m); }
            catch (EntryPointNotFoundException) { } // an older library without it: bound, or failing, at the call as before
        }
    }

    public SceneRenderer(Action<string> log, bool allowBatching = true)
    {
        BindDrawCalls();
        // Meshes: cube, plane, then detailed and coarse sphere, cylinder, cone and capsule.
        PrimitiveMeshes.Builder[] shapes =
        [
            PrimitiveMeshes.Cube(),
            PrimitiveMeshes.Plane(),
            PrimitiveMeshes.Sphere(12, 20), PrimitiveMeshes.Sphere(6, 8),
            PrimitiveMeshes.Cylinder(20), PrimitiveMeshes.Cylinder(10),
            PrimitiveMeshes.Cone(20), PrimitiveMeshes.Cone(10),
            PrimitiveMeshes.Sphere(12, 20, stretch: 0.5f), PrimitiveMeshes.Sphere(6, 8, stretch: 0.5f),
        ];
        _meshes = shapes.Select(b => b.Upload()).ToArray();
        _trianglesPerCopy = shapes.Select(b => b.TriangleCount).ToArray();
        _batchMeshes = allowBatching ? shapes.Select(b => b.Upload(LitShader.BatchSize)).ToArray() : [];
        _meshOf[(int)Primitive.Cube] = (0, 0);
        _meshOf[(int)Primitive.Plane] = (1, 1);
        _meshOf[(int)Primitive.Sphere] = (2, 3);
        _meshOf[(int)Primitive.Cylinder] = (4, 5);
        _meshOf[(int)Primitive.Cone] = (6, 7);
        _meshOf[(int)Primitive.Capsule] = (8, 9);

        _plain = new LitProgram(LitShader.Vertex);
        _batched = new LitProgram(LitShader.BatchedVertex);
        _locObjects = Raylib.GetShaderLocation(_batched.Shader, "objects");
        if (!_plain.IsValid) log("The lit shader did not compile; objects are drawn unlit");

        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (_plain.IsValid) _material.Shader = _plain.Shader;
        _batchedMaterial = Raylib.LoadMaterialDefault();
        _batchedMaterial.Shader = _batched.Shader;

        var dot = Raylib.GenImageGradientRadial(32, 32, 0.35f, RlColor.White, new RlColor(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        // Blob shadows: dark in the middle, fading smoothly to nothing at the rim.
        var blob = Raylib.GenImageGradientRadial(64, 64, 0.45f, RlColor.White, new RlColor(255, 255, 255, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);

        Batching = allowBatching && _plain.IsValid && _batched.IsValid && _locObjects >= 0 && BatchedDrawShows();
        if (allowBatching && !Batching) log("Batched drawing shows nothing on this driver; drawing objects one by one");
        WarmSmallerView();
    }

    // The smaller view's native calls, made once into small pictures: the runtime binds each at its first call, and
    // that allocates; the first frame drawn smaller comes in play.
    private void WarmSmallerView()
    {
        var view = Raylib.LoadRenderTexture(8, 8);
        var window = Raylib.LoadRenderTexture(8, 8);
        try
        {
            Raylib.BeginTextureMode(view);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            HideBehindPanel(Rect.MinMax(-0.5f, -0.5f, 0.5f, 0.5f));
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(window);
            StretchOver(view.Texture, 8, 8, new Rect(2, 2, 4, 4));
            Raylib.EndTextureMode();
        }
        finally
        {
            Raylib.UnloadRenderTexture(window);
            Raylib.UnloadRenderTexture(view);
        }
    }

    private bool _pipelinesWarm;

    // A software driver compiles code for each new mix of program, texture sampling, depth writes and target the
    // first time it draws with it: 80-300 ms on this thread, a visible stall when it falls in play (the first
    // see-through object, the first frame drawn smaller). Every mix the view uses is drawn once, small, on the first
    // frame of the first scene with a camera, which builds a scene anyway; the menus have none, so the program's start
    // does not wait for it.
    private void WarmPipelines()
    {
        _pipelinesWarm = true;
        // Its sampling code differs with the picture's size: a small one with sides of powers of two, and a larger one
        // with other sides and many levels (a smaller one of those did not spare a stall).
        RlTexture[] pictures = [MipmappedPicture(4, 4), MipmappedPicture(100, 30)];
        var view = Raylib.LoadRenderTexture(8, 8);
        try
        {
            Raylib.BeginTextureMode(view);
            DrawEveryPipeline(pictures);
            Raylib.EndTextureMode();
            DrawEveryPipeline(pictures);
            StretchOver(view.Texture, 8, 8, null);
            Raylib.ClearBackground(RlColor.Black);
        }
        finally
        {
            Raylib.UnloadRenderTexture(view);
            foreach (var picture in pictures) Raylib.UnloadTexture(picture);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            _batchedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            _plain.LastUnlit = _batched.LastUnlit = -1f;
        }
    }

    // As pictures in the 3D view are uploaded.
    private static RlTexture MipmappedPicture(int width, int height)
    {
        var pixels = Raylib.GenImageColor(width, height, RlColor.White);
        var picture = Raylib.LoadTextureFromImage(pixels);
        Raylib.UnloadImage(pixels);
        Raylib.GenTextureMipmaps(ref picture);
        Raylib.SetTextureFilter(picture, TextureFilter.Trilinear);
        return picture;
    }

    // A cube through each program with plain and mipmapped textures, and the quads of shadows, particles and trails:
    // as the view draws them.
    private void DrawEveryPipeline(RlTexture[] pictures)
    {
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        var one = Matrix4x4.Identity;
        one.M14 = one.M24 = one.M34 = one.M44 = 1f;
        foreach (var texture in (ReadOnlySpan<RlTexture>)[_white, .. pictures])
        {
            // Opaque objects go through the batched program when it works, see-through ones through the plain
            // program without depth writes.
            if (Batching)
            {
                _batchedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                DrawCopies(0, &one, 1);
            }
            if (!_plain.IsValid) continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, Batching ? 128 : 255);
            Rlgl.DrawRenderBatchActive();
            if (Batching) Rlgl.DisableDepthMask();
            Raylib.DrawMesh(_meshes[0], _material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        foreach (var texture in (ReadOnlySpan<RlTexture>)[_shadowTexture, _particleTexture, _white])
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 128);
            Corner(new Vector3(-0.5f, 0.5f, 0f), 0f, 0f);
            Corner(new Vector3(-0.5f, -0.5f, 0f), 0f, 1f);
            Corner(new Vector3(0.5f, -0.5f, 0f), 1f, 1f);
            Corner(new Vector3(0.5f, 0.5f, 0f), 1f, 0f);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        HideBehindPanel(Rect.MinMax(-0.5f, -0.5f, 0.5f, 0.5f));
        Raylib.EndMode3D();
    }

    // Draws one white cube through the batched path into a small off-screen picture and looks for it: a driver
    // that accepts the shader but mishandles it must not leave the screen empty.
    private bool BatchedDrawShows()
    {
        var target = Raylib.LoadRenderTexture(8, 8);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RlColor.Black);
            Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
            Rlgl.DisableBackfaceCulling();
            _batched.SetUnlit(true);
            Raylib.SetShaderValue(_batched.Shader, _batched.FogRange, new Vector2(1e6f, 2e6f), ShaderUniformDataType.Vec2);
            var one = Matrix4x4.Identity;
            one.M14 = one.M24 = one.M34 = one.M44 = 1f;
            DrawCopies(0, &one, 1);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            var centre = Raylib.GetImageColor(image, 4, 4);
            Raylib.UnloadImage(image);
            return centre.R > 200 && centre.G > 200 && centre.B > 200;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            _batched.LastUnlit = -1f;
        }
    }

    /// <summary>
    /// Draws every camera's view over the window. With <paramref name="scale"/> below 1 the views are drawn into a
    /// picture that much smaller in each direction and stretched over the window: a software renderer fills a
    /// quarter of the pixels at half the scale.
    /// </summary>
    public void Draw(GameHost host, int width, int height, float scale = 1f, IReadOnlyList<Rect>? covers = null)
    {
        DrawnLastFrame = CulledLastFrame = 0;
        _textures.EndFrame(host.Scenes.LoadCount);
        if (host.Scenes.LoadCount != _batchScenes)
        {
            _batchScenes = host.Scenes.LoadCount;
            while (_spareBatches.Count < SpareBatches) _spareBatches.Add(new DrawBatch(0, default, unlit: false));
            if (Batching) RoomForScene(host);
        }
        host.Rendering.CamerasInDrawOrder(_cameras);
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(new RlColor(24, 26, 32, 255));
            return;
        }
        if (!_pipelinesWarm) WarmPipelines();
        var aspect = height > 0 ? width / (float)height : 1f;
        var small = scale < 0.999f && width > 0 && height > 0;
        var hidden = small ? Largest(covers) : null;
        Rect? hiddenView = null;
        // The stretched picture covers the whole window, so the window itself is not cleared.
        if (small)
        {
            int tw = Math.Max(1, (int)(width * scale)), th = Math.Max(1, (int)(height * scale));
            Raylib.BeginTextureMode(Target(tw, th));
            if (hidden is { } panel) hiddenView = HiddenInView(panel, width, height, tw, th);
        }
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (i == 0 || cam.ClearFlags == CameraClear.SolidColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            DrawView(host.Rendering, cam, aspect, hiddenView);
        }
        if (!small) return;
        Raylib.EndTextureMode();
        StretchOver(_target.Texture, width, height, hidden);
    }

    // Copied, not blended: see-through objects leave an alpha below 1 in the picture, and blending it over the
    // window would tint them with whatever the window held; it also saves reading every window pixel.
    private void StretchOver(RlTexture picture, int width, int height, Rect? hidden)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var copy = Raylib.IsShaderValid(_copy);
        if (copy) Raylib.BeginShaderMode(_copy);
        // A render texture's rows run bottom up: the source's negative height turns it the right way. What the
        // interface's largest opaque panel hides is not stretched.
        var whole = new Rect(0, 0, width, height);
        var n = hidden is { } h ? UiCover.Around(whole, new Rect(0, 0, picture.Width, -picture.Height), h, _pieces) : 0;
        if (hidden == null) _pieces[n++] = (whole, new Rect(0, 0, picture.Width, -picture.Height));
        for (var i = 0; i < n; i++)
        {
            var (d, src) = _pieces[i];
            Raylib.DrawTexturePro(picture, new Rectangle(src.X, src.Y, src.Width, src.Height), new Rectangle(d.X, d.Y, d.Width, d.Height),
                Vector2.Zero, 0f, RlColor.White);
        }
        if (copy) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private RenderTexture2D _target;
    private readonly (Rect Dest, Rect Source)[] _pieces = new (Rect, Rect)[4];

    private static Rect? Largest(IReadOnlyList<Rect>? covers)
    {
        if (covers == null) return null;
        Rect? best = null;
        var most = 0f;
        for (var i = 0; i < covers.Count; i++)
        {
            var size = covers[i].Width * covers[i].Height;
            if (size > most)
            {
                most = size;
                best = covers[i];
            }
        }
        return best;
    }
    private readonly Shader _copy = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);

    // The stretched view's shader: the picture's colour and nothing else, opaque (a pattern software renderers copy fast).
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    // The smaller picture, made again only when its size changes.
    private RenderTexture2D Target(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return _target;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return _target;
    }

    private void DrawView(RenderWorld world, EngineCamera cam, float aspect, Rect? hidden)
    {
        var view = cam.ViewMatrix;
        var glView = view * Matrix4x4.CreateScale(1f, 1f, -1f);
        var glProjection = GlProjection(cam, aspect);
        ExtractPlanes(view * cam.ProjectionMatrix(aspect));

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        if (hidden is { } h) HideBehindPanel(h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(glView));
        Rlgl.SetCullFace(CullFaceFront);

        SetLighting(world.MainLight, cam);
        var camPos = cam.Transform.Position;
        var cull = cam.EffectiveCullDistance;
        _transparent.Clear();
        foreach (var b in _batches) b.Count = 0;

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var t = r.Transform;
            var pos = t.Position;
            var radius = r.BoundingRadius;
            var distance = Vector3.Distance(pos, camPos);
            if (distance - radius > cull || !InView(pos, radius))
            {
                CulledLastFrame++;
                continue;
            }
            var alpha = r.DrawnAlpha;
            if (alpha < 0.004f)
            {
                CulledLastFrame++;
                continue;
            }
            if (alpha < 0.999f)
            {
                _transparent.Add((distance, r));
                continue;
            }
            var mesh = MeshFor(r, radius, distance);
            if (Batching) AddToBatches(r, mesh, distance);
            else DrawRenderer(r, mesh);
        }
        if (Batching) DrawBatches();

        DrawShadows(world, cam);

        if (_transparent.Count > 0)
        {
            // Far to near, so see-through things blend over what is behind them.
            _transparent.Sort(_farFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (d, r) in _transparent) DrawRenderer(r, MeshFor(r, r.BoundingRadius, d));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam);
        DrawTrails(world, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The part of the smaller picture under a window rectangle the interface paints over, in clip space (x right,
    /// y up, -1..1), two texels in from each edge since the stretch filters across one; null when nothing is left.
    /// </summary>
    internal static Rect? HiddenInView(Rect hidden, int width, int height, int viewWidth, int viewHeight)
    {
        float kx = viewWidth / (float)width, ky = viewHeight / (float)height;
        var x0 = MathF.Ceiling(hidden.X * kx) + 2f;
        var x1 = MathF.Floor(hidden.XMax * kx) - 2f;
        var y0 = MathF.Ceiling(hidden.Y * ky) + 2f;
        var y1 = MathF.Floor(hidden.YMax * ky) - 2f;
        if (x1 <= x0 || y1 <= y0) return null;
        // The window's top is clip space's top.
        return Rect.MinMax(x0 / viewWidth * 2f - 1f, 1f - y1 / viewHeight * 2f, x1 / viewWidth * 2f - 1f, 1f - y0 / viewHeight * 2f);
    }

    // Fills the depth of what a panel hides at the near plane, colour untouched: everything drawn there after fails
    // the depth test before it is shaded.
    private static void HideBehindPanel(Rect clip)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(clip.X, clip.Y, -0.9999f);
        Rlgl.Vertex3f(clip.XMax, clip.Y, -0.9999f);
        Rlgl.Vertex3f(clip.XMax, clip.YMax, -0.9999f);
        Rlgl.Vertex3f(clip.X, clip.YMax, -0.9999f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
    }

    private int MeshFor(MeshRenderer r, float radius, float distance)
    {
        var (near, far) = _meshOf[(int)r.Primitive];
        return radius < distance * CoarseBelow ? far : near;
    }

    private readonly List<MeshRenderer> _sceneRenderers = new();
    private readonly Dictionary<(Primitive, EngineTexture?, bool), int> _copiesOfKind = new();

    // Room in the draw batches for every copy of one mesh, picture and lighting the new scene holds, those waiting
    // in pools and templates too: a batch that grew the first time a view held more of one kind than ever allocated
    // in play. An upper bound, a few hundred kilobytes at most.
    private void RoomForScene(GameHost host)
    {
        host.FindObjectsOfType(_sceneRenderers, includeInactive: true);
        _copiesOfKind.Clear();
        foreach (var r in _sceneRenderers)
        {
            var kind = (r.Primitive, r.Texture, r.Emissive);
            _copiesOfKind[kind] = _copiesOfKind.GetValueOrDefault(kind) + 1;
        }
        _sceneRenderers.Clear();
        foreach (var ((primitive, picture, emissive), copies) in _copiesOfKind)
        {
            if (copies <= LitShader.BatchSize) continue;
            var texture = picture != null ? Upload(picture) : _white;
            var (near, far) = _meshOf[(int)primitive];
            BatchFor(near, texture, emissive).Reserve(copies);
            if (far != near) BatchFor(far, texture, emissive).Reserve(copies);
        }
        _copiesOfKind.Clear();
    }

    private DrawBatch BatchFor(int mesh, RlTexture texture, bool unlit)
    {
        var key = (mesh, texture.Id, unlit);
        if (_batchByKey.TryGetValue(key, out var batch)) return batch;
        if (_spareBatches.Count > 0)
        {
            batch = _spareBatches[^1].For(mesh, texture, unlit);
            _spareBatches.RemoveAt(_spareBatches.Count - 1);
        }
        else batch = new DrawBatch(mesh, texture, unlit);
        _batchByKey[key] = batch;
        _batches.Add(batch);
        return batch;
    }

    private void AddToBatches(MeshRenderer r, int mesh, float distance)
    {
        var batch = BatchFor(mesh, r.Texture != null ? Upload(r.Texture) : _white, r.Emissive);
        // The rows of a row-vector matrix are the columns GLSL expects; their last entries carry the colour.
        var m = r.Transform.LocalToWorld;
        var c = r.Color;
        m.M14 = c.R;
        m.M24 = c.G;
        m.M34 = c.B;
        m.M44 = c.A;
        batch.Add(m, distance);
        DrawnLastFrame++;
    }

    private void DrawBatches()
    {
        DrawBatch.SortNearFirst(_batches);
        foreach (var b in _batches)
        {
            if (b.Count == 0) continue;
            _batched.SetUnlit(b.Unlit);
            _batchedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = b.Texture;
            fixed (Matrix4x4* items = b.Items)
                for (var start = 0; start < b.Count; start += LitShader.BatchSize)
                    DrawCopies(b.Mesh, items + start, Math.Min(LitShader.BatchSize, b.Count - start));
        }
    }

    // The first `count` copies of a batch mesh, placed by `objects`.
    private void DrawCopies(int mesh, Matrix4x4* objects, int count)
    {
        Raylib.SetShaderValueV(_batched.Shader, _locObjects, objects, ShaderUniformDataType.Vec4, count * 4);
        var m = _batchMeshes[mesh];
        m.TriangleCount = _trianglesPerCopy[mesh] * count;
        Raylib.DrawMesh(m, _batchedMaterial, Matrix4x4.Identity);
    }

    private void DrawRenderer(MeshRenderer r, int mesh)
    {
        _plain.SetUnlit(r.Emissive);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.Color.WithAlpha(r.DrawnAlpha));
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = r.Texture != null ? Upload(r.Texture) : _white;
        Raylib.DrawMesh(_meshes[mesh], _material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        DrawnLastFrame++;
    }

    private void SetLighting(Light? light, EngineCamera cam)
    {
        Vector3 dir, color, ambient;
        if (light != null)
        {
            dir = light.Direction;
            var k = MathF.Max(light.Intensity, 0f);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * k;
            ambient = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        }
        else
        {
            // A scene without a light is still readable: soft light from above and behind the viewer.
            dir = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
            color = new Vector3(0.55f);
            ambient = new Vector3(0.55f);
        }
        var bg = cam.BackgroundColor;
        var cull = cam.EffectiveCullDistance;
        foreach (var p in (ReadOnlySpan<LitProgram>)[_plain, _batched])
        {
            Raylib.SetShaderValue(p.Shader, p.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, new Vector3(bg.R, bg.G, bg.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, new Vector2(cull * 0.75f, cull), ShaderUniformDataType.Vec2);
            p.LastUnlit = -1f;
        }
    }

    private void DrawParticles(RenderWorld world, EngineCamera cam)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Particles that are not emissive take the scene's light as a flat tint (they have no facing to shade).
        var light = world.MainLight;
        var lit = light == null
            ? new EngineColor(0.9f, 0.9f, 0.9f)
            : new EngineColor(
                MathF.Min(1f, light.AmbientColor.R + light.Color.R * light.Intensity * 0.6f),
                MathF.Min(1f, light.AmbientColor.G + light.Color.G * light.Intensity * 0.6f),
                MathF.Min(1f, light.AmbientColor.B + light.Color.B * light.Intensity * 0.6f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_particleTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = ps.WorldPosition(p);
                var half = ps.SizeOf(p) * 0.5f;
                if (half <= 0f || !InView(pos, half)) continue;
                var c = ToRl(ps.Emissive ? ps.ColorOf(p) : ps.ColorOf(p) * lit);
                var dx = right * half;
                var dy = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(pos - dx + dy, 0f, 0f);
                Corner(pos - dx - dy, 0f, 1f);
                Corner(pos + dx - dy, 1f, 1f);
                Corner(pos + dx + dy, 1f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Blob shadows lie on what is already drawn: tested against depth but not written, so they never hide anything,
    // and fading with the fog as the objects they belong to do.
    private void DrawShadows(RenderWorld world, EngineCamera cam)
    {
        var shadows = world.Shadows;
        if (shadows.Count == 0) return;
        var eye = cam.Transform.Position;
        var cull = cam.EffectiveCullDistance;
        float fogStart = cull * 0.75f, fogSpan = MathF.Max(cull * 0.25f, 0.001f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.Visible) continue;
            var p = s.GroundPoint;
            var half = s.HalfSize;
            var distance = Vector3.Distance(p, eye);
            var reach = MathF.Max(half.X, half.Y);
            if (distance - reach > cull || !InView(p, reach)) continue;
            var alpha = s.Strength * (1f - Math.Clamp((distance - fogStart) / fogSpan, 0f, 1f));
            if (alpha <= 0.004f) continue;
            var along = s.Along * half.Y;
            var across = Vector3.Cross(s.GroundNormal, s.Along) * half.X;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f));
            Corner(p - across - along, 0f, 0f);
            Corner(p - across + along, 0f, 1f);
            Corner(p + across + along, 1f, 1f);
            Corner(p + across - along, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Each trail is a ribbon through its points and the object's current position, turned to face the camera.
    private void DrawTrails(RenderWorld world, EngineCamera cam)
    {
        var trails = world.Trails;
        if (trails.Count == 0) return;
        var eye = cam.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var n = trail.PointCount;
            if (n == 0) continue;
            for (var i = 0; i < n; i++)
            {
                var a = trail.GetPoint(i);
                var b = i + 1 < n ? trail.GetPoint(i + 1) : trail.Transform.Position;
                var ageA = trail.AgeOf(i);
                var ageB = i + 1 < n ? trail.AgeOf(i + 1) : 0f;
                var along = b - a;
                if (along.LengthSquared() < 1e-10f) continue;
                var side = Vector3.Cross(along, eye - a);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                var wa = side * (trail.WidthAt(ageA) * 0.5f);
                var wb = side * (trail.WidthAt(ageB) * 0.5f);
                var ca = ToRl(trail.ColorAt(ageA));
                var cb = ToRl(trail.ColorAt(ageB));
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Corner(a - wa, 0f, 0f);
                Corner(a + wa, 0f, 1f);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Corner(b + wb, 1f, 1f);
                Corner(b - wb, 1f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The picture's texture, uploaded on first use.</summary>
    public RlTexture Upload(EngineTexture picture) => _textures.Get(picture);

    // OpenGL projection (depth -1..1) for a right-handed view looking down -Z, in System.Numerics' row-vector layout.
    private static Matrix4x4 GlProjection(EngineCamera cam, float aspect)
    {
        float n = MathF.Max(cam.NearClip, 1e-4f), f = MathF.Max(cam.FarClip, n + 1e-3f);
        if (cam.Orthographic)
        {
            var h = MathF.Max(cam.OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * Rotation3.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    // Frustum planes of a row-vector view-projection with depth 0..1.
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    private bool InView(Vector3 p, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var pl = _planes[i];
            if (pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W < -radius) return false;
        }
        return true;
    }

    private static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _textures.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var m in _batchMeshes) Raylib.UnloadMesh(m);
        Raylib.UnloadTexture(_particleTexture);
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_batched.Shader);
    }
}
