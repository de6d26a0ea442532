using Raylib_cs;

namespace TollLane.Desktop.Window;

/// The material the highway's meshes are drawn with: colour straight from the vertices, one per face but
/// for a ground band's fade, which runs across its face. The scene has no textures, and skipping the
/// texture fetch matters on software rasterisers.
sealed class FlatMaterial : IDisposable
{
    // The shadows draw through the same pair: colour from the vertices, blended across a face.
    internal const string VertexShader = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main()
{
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";
    internal const string FragmentShader = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}
";

    public Material Material { get; private set; }
    bool loaded;

    /// Needs the window open.
    public void Load()
    {
        var material = Raylib.LoadMaterialDefault();
        var flat = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Without it the default shader draws the same picture through a white texel.
        if (Raylib.IsShaderValid(flat) && flat.Id != Rlgl.GetShaderIdDefault()) material.Shader = flat;
        Material = material;
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.UnloadMaterial(Material);
    }
}
