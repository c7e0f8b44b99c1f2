/*
 * Each frame, Draw updates the merged still shapes, then runs DrawCamera for the texture cameras
 * and, between Multisampling.Begin and End, for the window cameras; overlays come last. DrawCamera
 * clears its area, loads the projection and view matrices, sets the frame uniforms and draws
 * batches, single opaque meshes, see-through ones and effects in that order. The view volume and
 * the last look sent to the shader are fields shared along this path, so both must be set before
 * any mesh is drawn. Texture cameras with still scenery are skipped while their picture is
 * current.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Bantaro.Desktop.Passes;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Raylib_cs;
using PColor = Bantaro.Platform.Color;
using RColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Bantaro.Desktop.Render3D;

/// <summary>
/// Draws every enabled camera's view of the scene: cameras with a render texture first, into their textures,
/// then the others into the window, each in order of depth. The world is left-handed and the GPU right-handed,
/// so every position and direction has its z mirrored on the way in; the mirror also turns the meshes'
/// clockwise fronts into the counter-clockwise fronts the GPU culls by.
/// </summary>
public sealed class Render3DPass : IDrawPass
{
    /// <summary>
    /// Multiplied after a model's matrix, this turns the point (1, 2, 3) into (1, 2, -3), as M does
    /// for single vectors.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly PColor SkyColor = new(0.53f, 0.71f, 0.86f);
    /// <summary>The colour the window is cleared to before the passes draw.</summary>
    public static readonly RColor WindowBackground = new(24, 28, 36, 255);

    private Shader _shader;
    /// <summary>
    /// One material serves all meshes; SetLook changes its colour and texture before they are
    /// drawn.
    /// </summary>
    private Material _material;
    private bool _ready, _failed;
    private ShaderLocs _locs;

    private struct ShaderLocs { public int texST, lightDir, lightColor, ambient, lit, viewPos, fogDensity, fogColor; }

    private readonly List<(Bantaro.Platform.Rendering.Renderer r, float dist)> _transparent = new();

    /// <summary>Primitives drawn in the last frame, for the frame-rate bench.</summary>
    public static int LastDrawCount { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        // Set before the early return, so the screen size is passed on even when nothing can be
        // drawn.
        RenderWorld.ScreenWidth = width;
        RenderWorld.ScreenHeight = height;
        var world = engine.FindSystem<RenderWorld>();
        if (world is null || _failed) return;
        // Loading a shader needs a GL context, so it waits for the first draw.
        if (!_ready) Init();
        GpuResources.Collect();
        LastDrawCount = 0;
        var cams = world.ActiveCameras().ToList();
        var scene = SceneManager.GetActiveScene();
        // Must come before Update, which merges newly seen still shapes at once only during the
        // few load frames that SceneChanged starts.
        if (!ReferenceEquals(scene, _scene)) { _scene = scene; _static.SceneChanged(); }
        _static.Update(world.Renderers, LookOf);
        Rlgl.DrawRenderBatchActive();
        foreach (var cam in cams.Where(c => c.targetTexture is not null))
        {
            if (cam.stillScenery && !StillPictureOutdated(cam)) continue;
            DrawCamera(world, cam, width, height);
        }
        // Begun after the texture cameras, because EndTextureMode binds the window's own
        // framebuffer and would leave the multisampled one.
        Multisampling.Begin(width, height, WindowBackground);
        foreach (var cam in cams.Where(c => c.targetTexture is null)) DrawCamera(world, cam, width, height);
        Multisampling.End();
        OverlayDrawing.DrawOverlays(world, width, height);
    }

    private Scene? _scene;
    /// <summary>
    /// The keys are weak, so an entry does not keep its camera in memory.
    /// </summary>
    private readonly ConditionalWeakTable<Camera, StrongBox<(int version, uint texture)>> _stillPictures = new();

    /// <summary>True when a still-scenery camera's picture is missing or older than the merged shapes; notes it as drawn.</summary>
    private bool StillPictureOutdated(Camera cam)
    {
        // The texture's id is compared besides the version, so a change of target also makes the
        // picture outdated.
        var now = (_static.Version, GpuResources.Target(cam.targetTexture!).Texture.Id);
        // Versions start at 0, so the initial -1 makes a camera's first call return true.
        var box = _stillPictures.GetValue(cam, _ => new StrongBox<(int, uint)>((-1, 0)));
        if (box.Value == now) return false;
        // Noted before the picture exists, so a caller that gets true has to draw it.
        box.Value = now;
        return true;
    }

    private void Init()
    {
        _ready = true;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) { _failed = true; Log.Error("Render3D: the lit shader did not compile; 3D drawing is off."); return; }
        _locs = Locate(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    private static ShaderLocs Locate(Shader sh) => new()
    {
        texST = Raylib.GetShaderLocation(sh, "texST"), lightDir = Raylib.GetShaderLocation(sh, "lightDir"),
        lightColor = Raylib.GetShaderLocation(sh, "lightColor"), ambient = Raylib.GetShaderLocation(sh, "ambient"),
        lit = Raylib.GetShaderLocation(sh, "lit"), viewPos = Raylib.GetShaderLocation(sh, "viewPos"),
        fogDensity = Raylib.GetShaderLocation(sh, "fogDensity"), fogColor = Raylib.GetShaderLocation(sh, "fogColor"),
    };

    private void DrawCamera(RenderWorld world, Camera cam, int screenW, int screenH)
    {
        int w, h;
        bool toTexture = cam.targetTexture is not null;
        if (toTexture)
        {
            var target = GpuResources.Target(cam.targetTexture!);
            Raylib.BeginTextureMode(target);
            w = cam.targetTexture!.width; h = cam.targetTexture.height;
            Clear(cam, 0, 0, w, h, h);
        }
        else
        {
            var r = cam.rect;
            // The rectangle is in fractions of the window, with y counted from the bottom as GL
            // does: (0.5, 0, 0.5, 1) in 1280 x 720 gives x 640, y 0 and a size of 640 x 720. A
            // size of at least 1 keeps the aspect from dividing by zero.
            int x = (int)MathF.Round(r.x * screenW), y = (int)MathF.Round(r.y * screenH);
            w = Math.Max(1, (int)MathF.Round(r.width * screenW)); h = Math.Max(1, (int)MathF.Round(r.height * screenH));
            Clear(cam, x, y, w, h, screenH);
            Rlgl.Viewport(x, y, w, h);
        }

        float aspect = w / (float)h;
        // orthographicSize is half the view's height: 5 with an aspect of 2 spans 20 x 10 units.
        // The perspective near plane is held above 0, where the projection would lose its depth
        // range.
        Matrix4x4 proj = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : Raymath.MatrixPerspective(cam.fieldOfView * MathX.Deg2Rad, aspect, Math.Max(0.001f, cam.nearClipPlane), cam.farClipPlane);
        var t = cam.transform;
        var eye = M(t.position);
        var fwd = M(t.forward);
        var up = M(t.up);
        var view = Raymath.MatrixLookAt(eye, eye + fwd, up);

        // Batched shapes are drawn with the matrices in force when they are flushed, so earlier
        // ones must go out before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the projection in force; the PopMatrix below brings it back for the 2D drawing
        // that follows.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();

        _view = new ViewVolume(cam, aspect, h);
        SetFrameUniforms(world, cam, eye);
        // A still-scenery camera shows merged shapes alone, without single shapes or effects.
        // DrawMeshes turns on culling itself, so this branch has to do it here.
        if (cam.stillScenery)
        {
            Rlgl.EnableBackfaceCulling();
            DrawBatches(cam, t.position);
        }
        else
        {
            DrawMeshes(world, cam, t.position);
            Rlgl.DrawRenderBatchActive();
            EffectDrawing.DrawEffects(world, cam, t.position, M(t.right), up);
        }
        // Flushed while the camera's matrices and depth test still hold.
        Rlgl.DrawRenderBatchActive();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (toTexture) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, screenW, screenH);
    }

    private static void Clear(Camera cam, int x, int y, int w, int h, int fullH)
    {
        bool full = x == 0 && y == 0 && h == fullH;
        // Scissor y counts from the top but the camera's from the bottom: y 0 and height 360 in a
        // window 720 high give 360, the lower half.
        if (!full) Raylib.BeginScissorMode(x, fullH - y - h, w, h);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(C(cam.backgroundColor)); break;
            case CameraClearFlags.Skybox: Raylib.ClearBackground(C(SkyColor)); break;
            // Depth-only and nothing keep what earlier cameras drew.
        }
        if (!full) Raylib.EndScissorMode();
    }

    private unsafe void SetFrameUniforms(RenderWorld world, Camera cam, Vector3 eye)
    {
        var sun = world.Sun();
        // Without a sun, a fixed downward direction and a grey light keep shapes shaded. The
        // direction is the one the light travels in; the shader negates it.
        var dir = sun is not null ? M(sun.transform.forward) : Vector3.Normalize(M(new Vector3(-0.4f, -1f, 0.6f)));
        var lc = sun is not null ? sun.color * sun.intensity : new PColor(0.8f, 0.8f, 0.8f);
        var amb = world.AmbientLight;
        // Density 0 turns fog off in the shader, since exp(0) is 1 and the colour passes
        // unchanged.
        float fog = world.Fog ? world.FogDensity : 0f;
        var fc = world.FogColor;
        var (sh, l) = (_shader, _locs);
        {
            Raylib.SetShaderValue(sh, l.lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, l.lightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, l.ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, l.viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, l.fogDensity, fog, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sh, l.fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        }
        // Forgets what was sent last: -1 is neither lit value and NaN equals nothing, so the next
        // SetLook sends both uniforms.
        _lastLit = -1f; _lastST = new Vector4(float.NaN);
    }

    private float _lastLit;
    private Vector4 _lastST;

    /// <summary>Round shapes smaller than this on screen (radius in pixels) are drawn with fewer triangles.</summary>
    private const float CoarseBelowPixels = 40f;
    private ViewVolume _view;
    private readonly StaticBatches _static = new();

    /// <summary>
    /// Gives the traits by which StaticBatches groups shapes. Slot 0 is enough, as shapes with more
    /// slots are not merged. A texture that cannot be had counts as none, with id 0; once it is
    /// available the look changes and the shape leaves its batch.
    /// </summary>
    private static StaticBatches.Look LookOf(MeshRenderer r)
    {
        var mat = r.SlotMaterial(0);
        uint tex = 0;
        if (mat?.texture is { } t && GpuResources.TryGetTexture(t, out var gt)) tex = gt.Id;
        return new StaticBatches.Look(C(r.GetDrawColor(0)), tex, TexST(mat), mat is null || mat.shader.Lit);
    }

    /// <summary>
    /// Scale goes in xy and offset in zw, as the vertex shader reads them; no material means scale
    /// 1 and offset 0.
    /// </summary>
    private static Vector4 TexST(Bantaro.Platform.Rendering.Material? mat) =>
        mat is null ? new Vector4(1, 1, 0, 0) : new Vector4(mat.textureScale.X, mat.textureScale.Y, mat.textureOffset.X, mat.textureOffset.Y);

    private readonly List<(StaticBatches.Batch batch, float dist)> _visibleBatches = new();

    private void DrawBatches(Camera cam, Vector3 camPos)
    {
        _visibleBatches.Clear();
        foreach (var b in _static.Batches)
        {
            // The layer is a bit number: layer 3 needs the 8 in cullingMask. StaticBatches keeps
            // it between 0 and 31.
            if ((cam.cullingMask & (1 << b.layer)) == 0 || b.fine.Count == 0) continue;
            if (!_view.Visible(b.bounds, out _)) continue;
            // The squared distance sorts in the same order and spares a square root.
            _visibleBatches.Add((b, Vector3.DistanceSquared(camPos, b.bounds.center)));
        }
        // Near first, so the depth test spares the GPU the shading of what is hidden behind.
        _visibleBatches.Sort((x, y) => x.dist.CompareTo(y.dist));
        foreach (var (b, _) in _visibleBatches)
        {
            // A box of fixed size at the batch's centre measures how large a small shape looks
            // there; the visibility answer is ignored. The coarse pieces are taken below 40 * 1.5
            // = 60 pixels.
            _view.Visible(new Bantaro.Platform.Rendering.Bounds(b.bounds.center, Vector3.One), out float unitPixels);
            // A batch spans many shapes at many distances: it turns coarse sooner than a lone shape.
            var pieces = unitPixels < CoarseBelowPixels * 1.5f ? b.coarse : b.fine;
            SetLook(b.look.color, b.look.texture, b.look.st, b.look.lit);
            foreach (var piece in pieces)
            {
                // Merge has already put world positions and the z mirror into the vertices, so no
                // model matrix is needed.
                Raylib.DrawMesh(piece, _material, Matrix4x4.Identity);
                LastDrawCount++;
            }
        }
    }

    private unsafe void SetLook(RColor color, uint texture, Vector4 st, bool lit)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // DrawMesh binds the texture by its id, so the 1 x 1 size need not be the real one. Id 0
        // takes raylib's white default texture, which leaves the plain colour.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != 0
            ? new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
            : DefaultTexture;
        // Sent only on a change, which holds as long as these two uniforms are set nowhere else
        // without resetting the remembered values.
        if (st != _lastST) { Raylib.SetShaderValue(_shader, _locs.texST, st, ShaderUniformDataType.Vec4); _lastST = st; }
        float l = lit ? 1f : 0f;
        if (l != _lastLit) { Raylib.SetShaderValue(_shader, _locs.lit, l, ShaderUniformDataType.Float); _lastLit = l; }
    }

    private unsafe void DrawMeshes(RenderWorld world, Camera cam, Vector3 camPos)
    {
        _transparent.Clear();
        var renderers = _static.Single;
        Rlgl.EnableBackfaceCulling();
        DrawBatches(cam, camPos);
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!mr.IsAlive || !mr.IsDrawnBy(cam)) continue;
            var mesh = mr.DrawMesh;
            if (mesh is null) continue;
            var world4 = mr.transform.localToWorldMatrix;
            if (!_view.Visible(mesh.bounds.Transformed(world4), out float pixels)) continue;
            // Put aside until the opaque shapes have filled the depth buffer. These skip the
            // coarse choice below and are drawn with their full mesh.
            if (IsTransparent(mr)) { _transparent.Add((mr, Vector3.DistanceSquared(camPos, mr.transform.position))); continue; }
            if (pixels < CoarseBelowPixels && mesh.Coarse is { } coarse) mesh = coarse;
            DrawOne(mr, mesh);
        }
        if (_transparent.Count == 0) return;
        // Farthest first, so that nearer surfaces blend over those behind them.
        _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DrawRenderBatchActive();
        // See-through shapes are still hidden by opaque ones but write no depth, so they cannot
        // cut each other out. The mask must be enabled again afterwards, or later depth clears and
        // draws would have no effect on depth.
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent) DrawOne((MeshRenderer)r, ((MeshRenderer)r).DrawMesh!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// One slot below the limit makes the whole shape see-through. The limit agrees with C, where
    /// alpha 0.999 becomes 255 and 0.998 becomes 254, the value at which StaticBatches refuses to
    /// merge.
    /// </summary>
    private static bool IsTransparent(MeshRenderer r)
    {
        int n = Math.Max(1, r.materialSlotCount);
        for (int s = 0; s < n; s++) if (r.GetDrawColor(s).a < 0.999f) return true;
        return false;
    }

    private unsafe void DrawOne(MeshRenderer r, Bantaro.Platform.Rendering.Mesh mesh)
    {
        var gpu = GpuResources.Mesh(mesh);
        // The world matrix is made for row vectors, with translation in the last row; raylib wants
        // it in the last column, hence the transpose after mirroring.
        var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix * Mirror);
        int slots = Math.Max(1, r.materialSlotCount);
        // Meshes here have one part, so each extra slot draws the mesh again with its material, as slots past the parts do.
        for (int s = 0; s < slots; s++)
        {
            var mat = r.SlotMaterial(s);
            // Extra slots without a material are skipped, but slot 0 is drawn even so, lit and
            // untextured, so a shape with no material still shows.
            if (mat is null && s > 0) continue;
            uint texId = 0;
            if (mat?.texture is { } tex && GpuResources.TryGetTexture(tex, out var gt)) texId = gt.Id;
            SetLook(C(r.GetDrawColor(s)), texId, TexST(mat), mat is null || mat.shader.Lit);
            Raylib.DrawMesh(gpu, _material, model);
            LastDrawCount++;
        }
    }

    /// <summary>A world (left-handed) point or direction in the GPU's right-handed space.</summary>
    internal static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte: 0.5 gives 127.5 + 0.5 = 128. Clamping makes 1.2 give
    /// 255 instead of overflowing the byte.
    /// </summary>
    internal static RColor C(PColor c) => new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
