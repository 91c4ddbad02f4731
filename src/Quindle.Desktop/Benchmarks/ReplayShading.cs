using Quindle.Desktop.Rendering;
using Raylib_cs;

namespace Quindle.Desktop.Benchmarks;

/// <summary>
/// The shader and material a replayed frame draws its meshes with. Made once and handed to each replay, so a
/// benchmark can replay one frame at a time without compiling a shader per frame.
/// </summary>
internal sealed class ReplayShading : IDisposable
{
    public ReplayShading()
    {
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader.Shader;
    }

    public LitShader Shader { get; } = new();

    public Material Material;

    public void Dispose()
    {
        // Only the map array is the material's own: unloading it whole would also free the shader and the
        // textures it last pointed at, which belong to the renderer.
        unsafe
        {
            Raylib.MemFree(Material.Maps);
        }

        Shader.Dispose();
    }
}
