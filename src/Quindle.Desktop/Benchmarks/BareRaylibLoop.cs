/*
 * Run copies two meshes to the GPU through Upload, then draws them from one fixed camera: the
 * world once a frame, the characters circling its centre, and a grid of labelled buttons on top.
 * The clock starts after the warm-up frames, so the result is the average rate of the frames that
 * follow. An open raylib window is needed, because uploading and drawing use its GL context. The
 * frame cap is still off when Run returns.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = Quindle.Platform.Rendering.Mesh;
using Quindle.Platform.Mathx;
using Quindle.Platform.Timing;

namespace Quindle.Desktop.Benchmarks;

/// <summary>
/// The yardstick for the renderer: the same meshes and a like number of widgets drawn by plain raylib calls
/// (default shader, built-in font), in the window that is already open.
/// </summary>
public static unsafe class BareRaylibLoop
{
    /// <summary>Draws <paramref name="frames"/> frames uncapped and returns the frames per second.</summary>
    /// <param name="world">The static scene mesh.</param>
    /// <param name="character">The mesh drawn for each moving character.</param>
    public static double Run(PMesh world, PMesh character, int characters, int widgetPairs, int frames, int warmUp)
    {
        var worldGpu = Upload(world);
        var charGpu = Upload(character);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 14f, -26f),
            Target = new Vector3(0f, 0f, 0f),
            Up = MathUtil.Up,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        Raylib.SetTargetFPS(0);
        long started = 0;
        try
        {
            for (var f = 0; f < warmUp + frames; f++)
            {
                if (f == warmUp)
                {
                    started = SystemClock.Timestamp();
                }

                var t = (float)Raylib.GetTime();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(93, 184, 240, 255));
                Raylib.BeginMode3D(camera);
                Raylib.DrawMesh(worldGpu, material, Matrix4x4.Identity);
                for (var i = 0; i < characters; i++)
                {
                    // Spaces the characters evenly round the circle: with 4 of them, i = 1 starts
                    // a quarter turn (Tau / 4) ahead of i = 0.
                    var a = (t * 0.8f) + (i * MathF.Tau / characters);
                    var p = new Vector3(MathF.Cos(a) * 9f, 1f, MathF.Sin(a) * 9f);
                    // System.Numerics keeps a translation in the last row, while raylib's matrices
                    // keep it in the last column, hence the transpose.
                    Raylib.DrawMesh(charGpu, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(p)));
                }

                Raylib.EndMode3D();
                var w = Raylib.GetScreenWidth();
                for (var i = 0; i < widgetPairs; i++)
                {
                    // Four columns, rows 70 pixels apart. In a window 540 wide the columns are 130
                    // apart, so i = 5 lands at x = 140, y = 190.
                    var x = 10 + ((i % 4) * ((w - 20) / 4));
                    var y = 120 + ((i / 4) * 70);
                    Raylib.DrawRectangleRounded(new Rectangle(x, y, (w / 4) - 16, 56), 0.4f, 10, new Color(47, 191, 91, 255));
                    Raylib.DrawText("Button", x + 10, y + 18, 20, Color.White);
                }

                Raylib.EndDrawing();
            }
        }
        finally
        {
            // UnloadMesh frees the GPU buffers and also the arrays that Upload allocated, even
            // when a frame throws.
            Raylib.UnloadMesh(worldGpu);
            Raylib.UnloadMesh(charGpu);
        }

        return frames / SystemClock.SecondsSince(started);
    }

    /// <summary>
    /// Reads normals and uv by vertex index, so both must be at least as long as vertices.
    /// </summary>
    private static Mesh Upload(PMesh src)
    {
        var n = src.vertices.Length;
        // The arrays come from raylib's allocator because UnloadMesh releases them with its
        // matching free. Sizes are in bytes: 12 for three floats, 8 for two, 2 for a 16-bit index.
        var m = new Mesh
        {
            VertexCount = n,
            TriangleCount = src.triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(src.triangles.Length * 2)),
        };
        for (var i = 0; i < n; i++)
        {
            m.Vertices[i * 3] = src.vertices[i].X;
            m.Vertices[(i * 3) + 1] = src.vertices[i].Y;
            m.Vertices[(i * 3) + 2] = src.vertices[i].Z;
            m.Normals[i * 3] = src.normals[i].X;
            m.Normals[(i * 3) + 1] = src.normals[i].Y;
            m.Normals[(i * 3) + 2] = src.normals[i].Z;
            m.TexCoords[i * 2] = src.uv[i].X;
            m.TexCoords[(i * 2) + 1] = src.uv[i].Y;
        }

        for (var i = 0; i < src.triangles.Length; i++)
        {
            m.Indices[i] = (ushort)src.triangles[i];
        }

        // Fills in the buffer ids on m, so the struct must be returned after this call.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
