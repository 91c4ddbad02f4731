/*
 * Plays a recorded DrawList back to raylib and times it. The inner Run walks the commands in
 * recorded order, and that order matters: a command changes GL state (camera matrices, blending,
 * depth writes, culling, shapes texture) that later ones draw under. Camera and EndCamera bracket
 * the 3D part of a view, with TransparentPass switching from opaque to blended drawing between
 * them. SetCull and DrawText serve several kinds of command. A raylib window must be open, and the
 * textures, meshes and fonts the list refers to must still be loaded.
 */
using System.Numerics;
using Quindle.Desktop.Rendering;
using Quindle.Platform.Timing;
using Raylib_cs;

namespace Quindle.Desktop.Benchmarks;

/// <summary>
/// The yardstick for a real frame: a bare raylib loop drawing a recorded frame call for call (the same uploaded
/// meshes, transforms, materials and shader, the same texts from the same atlases, the same shapes), with none of
/// the game or the renderer's own work around it.
/// </summary>
internal static unsafe class DrawListReplay
{
    /// <summary>Draws <paramref name="frames"/> frames of <paramref name="list"/> uncapped; returns frames per second.</summary>
    /// <param name="screenshot">Where to save the last frame as a PNG, if anywhere (to compare it with ours).</param>
    public static double Run(DrawList list, int frames, int warmUp, string? screenshot = null)
    {
        // The shaders are made here, before the inner Run starts its clock, so making them does
        // not count in the rate.
        using var shading = new ReplayShading();
        return Run(list, frames, warmUp, shading, screenshot);
    }

    /// <summary>As above, drawing with shading made once by the caller (a benchmark replaying frame by frame).</summary>
    public static double Run(DrawList list, int frames, int warmUp, ReplayShading shading, string? screenshot = null)
    {
        var texturedShader = shading.TexturedShader;
        var plainShader = shading.PlainShader;
        var skyGradient = shading.SkyGradient;
        // Material is a struct, so the shader set below stays in this copy, but Maps is a pointer:
        // tint and texture are written to the caller's map array.
        var material = shading.Material;
        var commands = list.Commands;
        // Texts switch the shapes' white to their atlas as our frame does; every frame starts, and the run ends,
        // with the shapes texture it found, so nothing later draws from an atlas that may be rebaked.
        var shapes = Raylib.GetShapesTexture();
        var shapesRec = Raylib.GetShapesTextureRectangle();
        Raylib.SetTargetFPS(0);
        var started = SystemClock.Timestamp();
        for (var f = 0; f < warmUp + frames; f++)
        {
            // Restarts the clock once the warm-up is over: with warmUp 10 and frames 100 the loop
            // runs 110 times and times the last 100.
            if (f == warmUp)
            {
                started = SystemClock.Timestamp();
            }

            Raylib.BeginDrawing();
            Raylib.SetShapesTexture(shapes, shapesRec);
            // Stands for "not known", so the first SetCull in a view sets the GL state instead of
            // returning early.
            var cull = -1;
            for (var i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                switch (c.Kind)
                {
                    case DrawKind.Camera:
                        // Keeps the depth clear and the drawing that follows inside this camera's
                        // rectangle, leaving other views alone.
                        Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
                        // Depth only, as ours: a camera's sky comes after its opaque meshes.
                        DepthClear.Clear();

                        Raylib.BeginMode3D(new Camera3D { Position = c.Eye, Target = c.Target, Up = c.Up, FovY = c.FovY, Projection = CameraProjection.Perspective });
                        // BeginMode3D sets up matrices of its own from the window's shape, so the
                        // recorded viewport, projection and view must come after it to take
                        // effect.
                        Rlgl.Viewport(c.X, c.ViewportY, c.W, c.H);
                        Rlgl.SetMatrixProjection(c.Projection);
                        Rlgl.SetMatrixModelView(c.View);
                        Rlgl.EnableDepthTest();
                        // Both shaders get the scene's light and fog, since the meshes that follow
                        // may use either.
                        texturedShader.SetScene(c.LightDir, c.LightColor, c.Ambient, c.SkyColor, c.Eye, c.FogColor, c.FogRange);
                        plainShader.SetScene(c.LightDir, c.LightColor, c.Ambient, c.SkyColor, c.Eye, c.FogColor, c.FogRange);
                        // EndCamera sets culling directly, without SetCull, so the remembered mode
                        // may no longer match GL when a second camera starts.
                        cull = -1;
                        Rlgl.DisableColorBlend();
                        break;
                    case DrawKind.Sky:
                        SetCull(ref cull, 1);
                        skyGradient.Draw(c.SkyTop, c.SkyHorizon);
                        break;
                    case DrawKind.EndCamera:
                        // Ribbons and 3D text may still be queued. They are drawn now, while depth
                        // writes are off and the camera's matrices are in place; turning the mask
                        // on first would let them write depth.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableDepthMask();
                        Raylib.EndMode3D();
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(1);
                        // EndMode3D leaves the viewport as it is, so the whole window is set again
                        // for the 2D commands.
                        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        Raylib.EndScissorMode();
                        break;
                    case DrawKind.Mesh:
                        SetCull(ref cull, c.Cull);
                        var shader = c.Textured ? texturedShader : plainShader;
                        shader.SetMaterial(c.Lit, c.Emission);
                        material.Shader = shader.Shader;
                        material.Maps[0].Color = c.Tint;
                        material.Maps[0].Texture = c.Texture;
                        Raylib.DrawMesh(c.Mesh, material, c.Model);
                        break;
                    // Blended surfaces are still tested against the opaque depth, but do not write
                    // their own, so they do not hide one another.
                    case DrawKind.TransparentPass:
                        Rlgl.EnableColorBlend();
                        Rlgl.DisableDepthMask();
                        break;
                    case DrawKind.Ribbon:
                        SetCull(ref cull, 1);
                        Rlgl.Begin(DrawMode.Triangles);
                        // Each three points make one triangle. The colour goes first because rlgl
                        // gives a vertex the colour current when it is added.
                        for (var k = 0; k < c.Points.Length; k++)
                        {
                            Rlgl.Color4ub(c.Colors[k].R, c.Colors[k].G, c.Colors[k].B, c.Colors[k].A);
                            Rlgl.Vertex3f(c.Points[k].X, c.Points[k].Y, c.Points[k].Z);
                        }

                        Rlgl.End();
                        break;
                    case DrawKind.Text3D:
                        SetCull(ref cull, 1);
                        Rlgl.PushMatrix();
                        // MultMatrixf takes a pointer, so the matrix is copied to a local. Push
                        // and pop confine it to this text.
                        var m = c.Model;
                        Rlgl.MultMatrixf((float*)&m);
                        DrawText(c);
                        Rlgl.PopMatrix();
                        break;
                    case DrawKind.Text:
                        DrawText(c);
                        break;
                    case DrawKind.Rectangle:
                        Raylib.DrawRectangleRec(c.Rect, c.Tint);
                        break;
                    case DrawKind.RoundedRectangle:
                        Raylib.DrawRectangleRounded(c.Rect, c.Roundness, c.Segments, c.Tint);
                        break;
                    case DrawKind.RoundedLines:
                        Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.Roundness, c.Segments, c.Thickness, c.Tint);
                        break;
                    case DrawKind.Circle:
                        Raylib.DrawCircleV(c.Position, c.Size, c.Tint);
                        break;
                    case DrawKind.Texture or DrawKind.CachedLine:
                        Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0f, c.Tint);
                        break;
                    case DrawKind.NinePatch:
                        Raylib.DrawTextureNPatch(c.Texture, c.Patch, c.Rect, Vector2.Zero, 0f, c.Tint);
                        break;
                    case DrawKind.BlendMode:
                        Raylib.BeginBlendMode(c.Blend);
                        break;
                    case DrawKind.ShapesTexture:
                        Raylib.SetShapesTexture(c.Texture, c.Source);
                        break;
                }
            }

            // The last frame has index warmUp + frames - 1 (109 for 10 and 100). Queued shapes are
            // flushed first, and the pixels read before EndDrawing swaps the buffers.
            if (screenshot is not null && f == warmUp + frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
        }

        Raylib.SetShapesTexture(shapes, shapesRec);
        return frames / SystemClock.SecondsSince(started);
    }

    private static void DrawText(DrawCommand c)
    {
        // Pins the array while native code reads it; an empty one passes a length of 0.
        fixed (int* p = c.Codepoints)
        {
            Raylib.DrawTextCodepoints(c.Font, p, c.Codepoints.Length, c.Position, c.Size, 0f, c.Tint);
        }
    }

    /// <summary>
    /// Mode 1 draws both sides, mode 2 culls front faces, and other values cull back faces.
    /// </summary>
    private static void SetCull(ref int current, int mode)
    {
        if (mode == current)
        {
            return;
        }

        // Queued vertices would otherwise be drawn with the new culling. A ribbon after a mode 0
        // mesh flushes and switches to 1; a second ribbon returns early above, keeping the batch
        // whole.
        Rlgl.DrawRenderBatchActive();
        if (mode == 1)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mode == 2 ? 0 : 1);
        }

        current = mode;
    }
}
