using Raylib_cs;

namespace TollLane.Desktop.Window;

/// Smooth edges where multisampling is off (software renderers): the scene is drawn into an image of the
/// window's size, then copied to the screen through a small filter that, only where a pixel differs
/// sharply from its four neighbours, blends it towards the pair across the edge. Five plain texel reads
/// a pixel and no filtering, cheap enough for a software renderer at full HD.
sealed unsafe class EdgeFilter : IDisposable
{
    const string VertexShader = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";
    const string FragmentShader = @"#version 330
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    ivec2 top = textureSize(texture0, 0) - 1;
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec3 c = texelFetch(texture0, p, 0).rgb;
    vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), top), 0).rgb;
    vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
    vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), top), 0).rgb;
    vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
    const vec3 luma = vec3(0.299, 0.587, 0.114);
    float lc = dot(c, luma), ln = dot(n, luma), ls = dot(s, luma), le = dot(e, luma), lw = dot(w, luma);
    float lo = min(lc, min(min(ln, ls), min(le, lw)));
    float hi = max(lc, max(max(ln, ls), max(le, lw)));
    float range = hi - lo;
    // Across a horizontal edge the pixels above and below differ most: blend with those.
    float across = abs(ln + ls - 2.0 * lc), along = abs(le + lw - 2.0 * lc);
    vec3 pair = across >= along ? (n + s) * 0.5 : (e + w) * 0.5;
    float k = range < max(0.05, hi * 0.1) ? 0.0 : clamp(range * 1.6, 0.0, 0.55);
    finalColor = vec4(mix(c, pair, k), 1.0);
}
";

    RenderTexture2D target;
    uint depthStencil;
    Shader shader;
    bool shaderReady, failed;
    int width, height;

    /// Whether the scene now draws into the filter's image; false when it cannot be made (the scene is
    /// then drawn straight to the window, with hard edges).
    public bool Begin(int w, int h)
    {
        if (failed || w <= 0 || h <= 0) return false;
        if (!shaderReady)
        {
            shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            shaderReady = true;
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                failed = true;
                return false;
            }
        }
        if (w != width || h != height)
        {
            Release();
            if (!Make(w, h))
            {
                Release();
                failed = true;
                return false;
            }
        }
        Raylib.BeginTextureMode(target);
        return true;
    }

    bool Make(int w, int h)
    {
        try
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) return false;
            uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            // Depth and stencil in one buffer: the shadows mark the stencil.
            Gl.GenRenderbuffers(1, out depthStencil);
            Gl.BindRenderbuffer(Gl.Renderbuffer, depthStencil);
            Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, w, h);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, depthStencil);
            Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
            bool complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
            width = w;
            height = h;
            return complete;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// Back to the window, and the scene copied onto it through the filter.
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        // The filter reads texels by screen position, so the image's upside-down rows do not matter.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    void Release()
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Texture.Id);
            target = default;
        }
        if (depthStencil != 0)
        {
            Gl.DeleteRenderbuffers(1, ref depthStencil);
            depthStencil = 0;
        }
        width = height = 0;
    }

    public void Dispose()
    {
        Release();
        if (shaderReady && !failed) Raylib.UnloadShader(shader);
        shaderReady = false;
    }
}
