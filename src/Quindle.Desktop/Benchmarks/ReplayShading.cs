using Quindle.Desktop.Rendering;
using Raylib_cs;

namespace Quindle.Desktop.Benchmarks;

/// <summary>
/// The shaders, sky and material a replayed frame draws with, as our renderer has them. Made once and handed to
/// each replay, so a benchmark can replay one frame at a time without compiling shaders per frame.
/// </summary>
internal sealed class ReplayShading : IDisposable
{
    public LitShader TexturedShader { get; } = new(textured: true);

    public LitShader PlainShader { get; } = new(textured: false);

    public SkyGradient SkyGradient { get; } = new();

    /// <summary>Its shader is set per mesh, as the renderer does.</summary>
    public Material Material = Raylib.LoadMaterialDefault();

    public void Dispose()
    {
        // Only the map array is the material's own: unloading it whole would also free the shader and the
        // textures it last pointed at, which belong to the renderer.
        unsafe
        {
            Raylib.MemFree(Material.Maps);
        }

        SkyGradient.Dispose();
        PlainShader.Dispose();
        TexturedShader.Dispose();
    }
}
