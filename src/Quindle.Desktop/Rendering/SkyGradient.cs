using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// The sky as a gradient over the whole viewport at the far plane, drawn after the opaque meshes with the depth
/// test on and blending off: only the pixels no mesh covered are shaded, once, and with nothing but the
/// interpolated colour, which on a software rasteriser is most of what a full-screen layer under the scene cost.
/// </summary>
internal sealed class SkyGradient : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>Draws the gradient, <paramref name="top"/> at the viewport's top, into the current viewport.</summary>
    /// <remarks>Culling and blending are left to the caller; the quad is counter-clockwise on screen.</remarks>
    public void Draw(Color top, Color horizon)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);

        // Depth 1 is where the buffer was cleared to, so the quad passes (less-or-equal) only where nothing was drawn.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
