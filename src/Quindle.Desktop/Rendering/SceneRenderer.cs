using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Raylib_cs;
using PCamera = Quindle.Platform.Rendering.Camera;
using PColor = Quindle.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Draws every enabled camera's view in depth order: opaque meshes (near to far, unblended), the sky into what they
/// left uncovered, then transparent meshes (by render order, far to near), trails and 3D text. Reports back to each
/// renderer whether any camera saw it.
/// </summary>
/// <remarks>
/// Back faces are culled unless a material is double-sided. The view mirrors x (the game's world is left-handed),
/// which turns the meshes' clockwise fronts counter-clockwise on screen, OpenGL's default front; a transform with
/// a negative scale mirrors once more, so its meshes cull the other face instead.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float TextBakeSize = 64f;

    /// <summary>Meshes whose bounding sphere is less than this many pixels in radius on screen may draw their merged far copy.</summary>
    private const float FarPixels = 16f;

    /// <summary>How many pixels a coarser copy's facets may fall inside the true curve: at half a pixel no edge moves a step.</summary>
    private const float CurvePixels = 0.5f;

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    private readonly FontCache _fonts;
    private readonly LitShader _shader = new(textured: true);
    private readonly LitShader _plainShader = new(textured: false);
    private readonly SkyGradient _sky = new();
    private readonly List<PCamera> _cameras = new();
    private readonly List<Item> _opaque = new();
    private readonly List<Item> _transparent = new();
    private readonly Comparison<Item> _byQueueThenFarFirst = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);

    // Near first, so the depth test turns away what they hide before it is shaded; ties keep the scene's order.
    private readonly Comparison<Item> _byQueueThenNearFirst = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);

    private readonly float[] _matrix = new float[16];
    private Raylib_cs.Material _material;
    private long _frame;
    private CullMode _cull;

    public SceneRenderer(GpuTextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Where a frame's calls are recorded on request (the bare comparison loop replays them).</summary>
    public DrawList? Recorder { get; set; }

    private bool Recording => Recorder is { Recording: true };

    public int TrianglesDrawn { get; private set; }

    public int MeshesDrawn { get; private set; }

    public long MeshBytes => _meshes.Bytes;

    public void Draw(GameHost host, long frame, int width, int height)
    {
        _frame = frame;
        TrianglesDrawn = 0;
        MeshesDrawn = 0;
        var registry = host.Rendering;

        // Index loops throughout: the registry hands out read-only lists, whose enumerators would be boxed.
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].isVisible = false;
        }

        registry.SortedCameras(_cameras);
        var any = false;
        foreach (var cam in _cameras)
        {
            if (cam.isActiveAndEnabled)
            {
                DrawCamera(host, cam, frame, width, height);
                any = true;
            }
        }

        if (!any)
        {
            DrawSky(registry.Environment, 0, 0, width, height);
        }

        if (frame % 120 == 0)
        {
            _meshes.Sweep(frame);
            _textures.Sweep(frame);
        }
    }

    private void DrawCamera(GameHost host, PCamera cam, long frame, int width, int height)
    {
        // The viewport may be pushed past the window (camera shake); only the part on screen is drawn.
        var r = cam.rect;
        var x0 = Math.Clamp(r.x, 0f, 1f);
        var y0 = Math.Clamp(r.y, 0f, 1f);
        var x1 = Math.Clamp(r.x + r.width, 0f, 1f);
        var y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        var vx = (int)MathF.Round(x0 * width);
        var vy = (int)MathF.Round(y0 * height);
        var vw = (int)MathF.Round(x1 * width) - vx;
        var vh = (int)MathF.Round(y1 * height) - vy;
        if (vw <= 0 || vh <= 0)
        {
            return;
        }

        var topLeftY = height - vy - vh;
        var env = host.Rendering.Environment;
        Raylib.BeginScissorMode(vx, topLeftY, vw, vh);
        // Depth only: a camera that clears to sky draws it after its opaque meshes, into every pixel they left
        // uncovered; one that does not keeps the colour earlier cameras drew.
        DepthClear.Clear();

        var t = cam.transform;
        var eye = t.position;
        var forward = t.forward;
        var up = t.up;
        var right = t.right;
        var view = ViewMath.View(eye, right, up, forward);
        var proj = ViewMath.Perspective(cam.fieldOfView, vw / (float)vh, MathF.Max(0.01f, cam.nearClipPlane), MathF.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));
        var viewProj = Matrix4x4.Multiply(proj, view);

        if (Recording)
        {
            Recorder!.Add(new DrawCommand
            {
                Kind = DrawKind.Camera, X = vx, Y = topLeftY, W = vw, H = vh, ViewportY = vy, ClearToSky = cam.clearToSky,
                SkyTop = ToRl(env.SkyTop), SkyHorizon = ToRl(env.SkyHorizon), Projection = proj, View = view,
                Eye = eye, Target = eye + forward, Up = up, FovY = cam.fieldOfView,
            });
        }

        Raylib.BeginMode3D(new Camera3D { Position = eye, Target = eye + forward, Up = up, FovY = cam.fieldOfView, Projection = CameraProjection.Perspective });
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        SetCull(CullMode.Back, force: true);

        SetLighting(host, eye, env);
        // Pixels a unit-sized thing one unit away covers, to tell how big a mesh is on screen.
        var pixelsAtOne = vh / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
        Collect(host, frame, eye, viewProj, pixelsAtOne);

        // Opaque meshes replace what is behind them, so blending them would only cost a read of every pixel.
        _opaque.Sort(_byQueueThenNearFirst);
        Rlgl.DisableColorBlend();
        foreach (var item in _opaque)
        {
            DrawItem(item);
        }

        if (cam.clearToSky)
        {
            SetCull(CullMode.None);
            if (Recording)
            {
                Recorder!.Add(new DrawCommand { Kind = DrawKind.Sky, SkyTop = ToRl(env.SkyTop), SkyHorizon = ToRl(env.SkyHorizon) });
            }

            _sky.Draw(ToRl(env.SkyTop), ToRl(env.SkyHorizon));
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (Recorder is { Recording: true })
        {
            Recorder.Add(new DrawCommand { Kind = DrawKind.TransparentPass });
        }

        _transparent.Sort(_byQueueThenFarFirst);
        foreach (var item in _transparent)
        {
            DrawItem(item);
        }

        // Ribbons and text quads are seen from either side.
        SetCull(CullMode.None);
        DrawTrails(host, eye);
        DrawTexts(host, right, up, forward);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        if (Recording)
        {
            Recorder!.Add(new DrawCommand { Kind = DrawKind.EndCamera });
        }

        SetCull(CullMode.Back);
        Rlgl.Viewport(0, 0, width, height);
        Raylib.EndScissorMode();
    }

    private static void DrawSky(SceneEnvironment env, int x, int y, int w, int h) =>
        Raylib.DrawRectangleGradientV(x, y, w, h, ToRl(env.SkyTop), ToRl(env.SkyHorizon));

    private void SetLighting(GameHost host, Vector3 eye, SceneEnvironment env)
    {
        DirectionalLight? sun = null;
        var lights = host.Rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].isActiveAndEnabled)
            {
                sun = lights[i];
                break;
            }
        }

        // Without a light in the scene, a default sun from above and to one side still shows the shapes.
        var dir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f));
        var col = sun is not null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.One;
        var ambient = Math.Clamp(sun?.ambient ?? 0.45f, 0f, 1f);
        var sky = new Vector3(env.SkyTop.r, env.SkyTop.g, env.SkyTop.b);
        var fog = new Vector3(env.Fog.r, env.Fog.g, env.Fog.b);
        var fogRange = new Vector2(env.FogStart, env.FogEnd);
        _shader.SetScene(dir, col, ambient, sky, eye, fog, fogRange);
        _plainShader.SetScene(dir, col, ambient, sky, eye, fog, fogRange);
        if (Recording && Recorder!.Commands[^1] is { Kind: DrawKind.Camera } c)
        {
            (c.LightDir, c.LightColor, c.Ambient, c.SkyColor, c.FogColor, c.FogRange) = (dir, col, ambient, sky, fog, fogRange);
        }
    }

    private void Collect(GameHost host, long frame, Vector3 eye, in Matrix4x4 viewProj, float pixelsAtOne)
    {
        _opaque.Clear();
        _transparent.Clear();
        var renderers = host.Rendering.Renderers;
        var order = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.isActiveAndEnabled || r.material is not { } mat)
            {
                continue;
            }

            var gpu = _meshes.Get(r.mesh, frame);
            if (gpu is null)
            {
                continue;
            }

            var tr = r.transform;
            var world = tr.localToWorldMatrix;
            var s = Vector3.Abs(tr.lossyScale);
            var scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var centre = Vector3.Transform(gpu.Centre, world);
            if (!ViewMath.SphereVisible(viewProj, centre, gpu.Radius * scale))
            {
                continue;
            }

            r.isVisible = true;
            var cull = mat.doubleSided ? CullMode.None : world.GetDeterminant() < 0f ? CullMode.Front : CullMode.Back;
            var model = ViewMath.Model(world);
            var transparent = mat.transparent || mat.color.a < 0.999f;
            var parts = gpu.Parts.Count;
            if (parts == 1 && (gpu.Far is not null || gpu.Coarser.Count > 0))
            {
                var distance = Vector3.Distance(centre, eye);
                var part = distance > 1e-3f ? SmallCopy(gpu, scale * pixelsAtOne / distance) : 0;
                if (part < 0)
                {
                    (transparent ? _transparent : _opaque).Add(new Item(gpu, part, mat, model, mat.renderQueue, distance * distance, cull, order++));
                    continue;
                }
            }

            for (var p = 0; p < parts; p++)
            {
                // A chunked mesh is culled chunk by chunk; a one-part mesh already passed as a whole.
                var at = centre;
                if (parts > 1)
                {
                    var b = gpu.PartBounds[p];
                    at = Vector3.Transform(new Vector3(b.X, b.Y, b.Z), world);
                    if (!ViewMath.SphereVisible(viewProj, at, b.W * scale))
                    {
                        continue;
                    }
                }

                var item = new Item(gpu, p, mat, model, mat.renderQueue, Vector3.DistanceSquared(at, eye), cull, order++);
                (transparent ? _transparent : _opaque).Add(item);
            }
        }
    }

    /// <summary>
    /// Which copy of a one-part mesh to draw at <paramref name="pixelsPerUnit"/>: 0 the mesh itself, -1 its
    /// merged far copy, -2 and below its coarser round copies. A coarser copy is taken while its facets stray from
    /// the true curve by no more than the mesh's own do or <see cref="CurvePixels"/>, whichever is more; the far
    /// copy only below <see cref="FarPixels"/> and when it has fewer triangles than the copy chosen.
    /// </summary>
    internal static int SmallCopy(GpuMesh gpu, float pixelsPerUnit)
    {
        var allowed = MathF.Max(CurvePixels, gpu.CurveError * pixelsPerUnit);
        var chosen = 0;
        var triangles = gpu.Parts[0].TriangleCount;
        for (var i = 0; i < gpu.Coarser.Count && gpu.Coarser[i].CurveError * pixelsPerUnit <= allowed; i++)
        {
            chosen = -2 - i;
            triangles = gpu.Coarser[i].Mesh.TriangleCount;
        }

        if (gpu.Far is { } far && gpu.Radius * pixelsPerUnit < FarPixels && far.TriangleCount < triangles)
        {
            chosen = -1;
        }

        return chosen;
    }

    private void DrawItem(in Item item)
    {
        var m = item.Material;
        SetCull(item.Cull);
        var shader = m.mainTexture is null ? _plainShader : _shader;
        shader.SetMaterial(m.lit, m.emission);
        _material.Shader = shader.Shader;
        _material.Maps[0].Color = ToRl(m.color);
        _material.Maps[0].Texture = m.mainTexture is { } tex
            ? _textures.Get(tex, _frame)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var part = item.Part switch
        {
            -1 => item.Gpu.Far!.Value,
            < -1 => item.Gpu.Coarser[-2 - item.Part].Mesh,
            _ => item.Gpu.Parts[item.Part],
        };
        if (Recording)
        {
            Recorder!.Add(new DrawCommand
            {
                Kind = DrawKind.Mesh, Mesh = part, Model = item.Model, Tint = _material.Maps[0].Color, Texture = _material.Maps[0].Texture,
                Cull = (int)item.Cull, Lit = m.lit, Emission = m.emission, Textured = shader.Textured,
            });
        }

        Raylib.DrawMesh(part, _material, item.Model);
        TrianglesDrawn += part.TriangleCount;
        MeshesDrawn++;
    }

    private void SetCull(CullMode mode, bool force = false)
    {
        if (mode == _cull && !force)
        {
            return;
        }

        // Culling is GL state, so whatever the immediate-mode batch holds must be drawn under the old state.
        Rlgl.DrawRenderBatchActive();
        if (mode == CullMode.None)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mode == CullMode.Front ? 0 : 1);
        }

        _cull = mode;
    }

    private void DrawTrails(GameHost host, Vector3 eye)
    {
        var record = Recording;
        var trails = host.Rendering.Trails;
        for (var ti = 0; ti < trails.Count; ti++)
        {
            var trail = trails[ti];
            var pts = trail.Points;
            if (!trail.isActiveAndEnabled || pts.Count < 2 || trail.time <= 0f)
            {
                continue;
            }

            var now = host.Time.time;
            var ribbon = record ? new DrawCommand { Kind = DrawKind.Ribbon, Points = new Vector3[(pts.Count - 1) * 6], Colors = new RColor[(pts.Count - 1) * 6] } : null;
            var corner = 0;
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i + 1 < pts.Count; i++)
            {
                var (a, bornA) = pts[i];
                var (b, bornB) = pts[i + 1];
                var ageA = Math.Clamp((now - bornA) / trail.time, 0f, 1f);
                var ageB = Math.Clamp((now - bornB) / trail.time, 0f, 1f);
                var seg = b - a;
                if (seg.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                // The ribbon turns its flat side to the camera.
                var side = Vector3.Cross(seg, eye - a);
                if (side.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                side = Vector3.Normalize(side);
                var wa = Lerp(trail.startWidth, trail.endWidth, ageA) / 2f;
                var wb = Lerp(trail.startWidth, trail.endWidth, ageB) / 2f;
                var ca = ToRl(trail.color.WithAlpha(trail.color.a * (1f - ageA)));
                var cb = ToRl(trail.color.WithAlpha(trail.color.a * (1f - ageB)));
                Vertex(ribbon, ref corner, a - (side * wa), ca);
                Vertex(ribbon, ref corner, a + (side * wa), ca);
                Vertex(ribbon, ref corner, b + (side * wb), cb);
                Vertex(ribbon, ref corner, a - (side * wa), ca);
                Vertex(ribbon, ref corner, b + (side * wb), cb);
                Vertex(ribbon, ref corner, b - (side * wb), cb);
            }

            Rlgl.End();
            if (ribbon is not null)
            {
                ribbon.Points = ribbon.Points[..corner];
                ribbon.Colors = ribbon.Colors[..corner];
                Recorder!.Add(ribbon);
            }
        }

        static void Vertex(DrawCommand? ribbon, ref int corner, Vector3 p, RColor c)
        {
            if (ribbon is not null)
            {
                ribbon.Points[corner] = p;
                ribbon.Colors[corner++] = c;
            }

            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        static float Lerp(float x, float y, float t) => x + ((y - x) * t);
    }

    private void DrawTexts(GameHost host, Vector3 right, Vector3 up, Vector3 forward)
    {
        var texts = host.Rendering.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text))
            {
                continue;
            }

            var n = _fonts.Decode(t.text);
            var width = _fonts.Measure(_fonts.Buffer, n, TextBakeSize);
            var s = t.characterSize / TextBakeSize;
            var origin = t.transform.position;

            // Text is laid out in pixels, x right and y down; map that onto the camera's right and down, centred.
            var ax = right * s;
            var ay = -up * s;
            var o = origin - (ax * (width / 2f)) - (ay * (TextBakeSize / 2f));
            SetColumnMajor(ax, ay, -forward * s, o);
            Rlgl.PushMatrix();
            fixed (float* p = _matrix)
            {
                Rlgl.MultMatrixf(p);
            }

            if (Recording)
            {
                Recorder!.Add(new DrawCommand
                {
                    Kind = DrawKind.Text3D, Font = _fonts.Get(TextBakeSize, _fonts.Buffer, n), Codepoints = _fonts.Buffer[..n], Size = TextBakeSize, Tint = ToRl(t.color),
                    Model = new Matrix4x4(_matrix[0], _matrix[1], _matrix[2], _matrix[3], _matrix[4], _matrix[5], _matrix[6], _matrix[7],
                        _matrix[8], _matrix[9], _matrix[10], _matrix[11], _matrix[12], _matrix[13], _matrix[14], _matrix[15]),
                });
            }

            _fonts.Draw(_fonts.Buffer, n, Vector2.Zero, TextBakeSize, ToRl(t.color), record: false);
            Rlgl.PopMatrix();
        }
    }

    private void SetColumnMajor(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        _matrix[0] = c0.X; _matrix[1] = c0.Y; _matrix[2] = c0.Z; _matrix[3] = 0;
        _matrix[4] = c1.X; _matrix[5] = c1.Y; _matrix[6] = c1.Z; _matrix[7] = 0;
        _matrix[8] = c2.X; _matrix[9] = c2.Y; _matrix[10] = c2.Z; _matrix[11] = 0;
        _matrix[12] = c3.X; _matrix[13] = c3.Y; _matrix[14] = c3.Z; _matrix[15] = 1;
    }

    public static RColor ToRl(PColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _plainShader.Dispose();
        _sky.Dispose();
    }

    private enum CullMode
    {
        Back,
        None,
        Front,
    }

    private readonly record struct Item(GpuMesh Gpu, int Part, Quindle.Platform.Rendering.Material Material, Matrix4x4 Model, int Queue, float Distance, CullMode Cull, int Order);
}
