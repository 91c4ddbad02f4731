using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// What one frame sent to raylib, in order: camera set-ups with their lighting, meshes with their transforms and
/// materials, texts with their atlas and size, shapes and textured quads, lines shown from the label cache. Recorded once on request, so a bare loop
/// can draw exactly the same frame with plain raylib calls and the renderer's own cost can be measured against it.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    /// <summary>True while the frame being drawn is recorded.</summary>
    public bool Recording { get; private set; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Begin()
    {
        _commands.Clear();
        Recording = true;
    }

    public void End() => Recording = false;

    public void Add(DrawCommand command) => _commands.Add(command);

    public int MeshDraws => _commands.Count(c => c.Kind == DrawKind.Mesh);

    public int Texts => _commands.Count(c => c.Kind is DrawKind.Text or DrawKind.Text3D or DrawKind.CachedLine);

    public int Shapes => _commands.Count(c => c.Kind is DrawKind.Rectangle or DrawKind.RoundedRectangle or DrawKind.RoundedLines or DrawKind.Circle or DrawKind.Texture or DrawKind.NinePatch);

    public int Triangles => _commands.Where(c => c.Kind == DrawKind.Mesh).Sum(c => c.Mesh.TriangleCount);
}

internal enum DrawKind
{
    Camera,
    EndCamera,
    Mesh,
    Sky,
    TransparentPass,
    Ribbon,
    Text,
    Text3D,
    Rectangle,
    RoundedRectangle,
    RoundedLines,
    Circle,
    Texture,
    NinePatch,
    ShapesTexture,
    CachedLine,
    BlendMode,
}

/// <summary>One recorded call. Only the fields its kind needs are set.</summary>
internal sealed class DrawCommand
{
    public DrawKind Kind;

    // Camera: scissor and viewport in window pixels, matrices, sky, lighting (Sky: its colours).
    public int X, Y, W, H, ViewportY;
    public bool ClearToSky;
    public Color SkyTop, SkyHorizon;
    public Matrix4x4 Projection, View;
    public Vector3 Eye, Target, Up;
    public float FovY;
    public Vector3 LightDir, LightColor, SkyColor, FogColor;
    public float Ambient;
    public Vector2 FogRange;

    // Mesh.
    public Mesh Mesh;
    public Matrix4x4 Model;
    public Color Tint;
    public Texture2D Texture;
    public int Cull;
    public bool Lit;
    public float Emission;
    public bool Textured = true;

    // Texts: the atlas, code points, place and size (3D texts also their matrix, in Model).
    public Font Font;
    public int[] Codepoints = Array.Empty<int>();
    public Vector2 Position;
    public float Size;

    // Shapes and textured quads.
    public Rectangle Rect, Source;
    public float Roundness, Thickness;
    public int Segments;
    public NPatchInfo Patch;
    public BlendMode Blend;

    // Ribbons: triangle corners with their colours.
    public Vector3[] Points = Array.Empty<Vector3>();
    public Color[] Colors = Array.Empty<Color>();
}
