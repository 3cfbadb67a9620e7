using Engine.Drawing;
using Engine.Media;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Ui.Color;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> through rlgl: consecutive quads with the same texture, shading and
/// clip go to the GPU as one batch. The last frame is kept (in the window's back buffer, or in a
/// frame buffer when multisampled or when the window cannot keep it), and only the part that changed
/// since the last frame (<see cref="FrameDamage"/>) is drawn again, without what an opaque quad hides
/// there (<see cref="FrameCover"/>) and with plain see-through layers over all of it laid into the
/// colours under them (<see cref="FrameVeils"/>), and, where the window allows, only that part is shown
/// (<see cref="WindowPresenter"/>). Each frame ends with the wait that keeps the frame rate
/// (<see cref="FramePacer"/>) and the window's events read. Lives inside
/// <see cref="RaylibWindow"/>; call it on the UI thread only.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Collected textures are looked for now and then, not every frame.
    internal const int SweepInterval = 120;

    // Each cover inside another costs a pass over the draw list and batches of its own, so only one
    // that saves this many fragments is taken, and only so many inside one another.
    private const float MinCoverSaving = 4096;
    private const int CoverDepth = 3;

    // Rec. 601 luminance of the tinted texel; alpha is kept.
    private const string GreyscaleFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float luminance = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(luminance), texel.a);
        }
        """;

    // The colour under see-through layers of plain colour, laid into it (FrameVeils); greyscale as above when asked.
    private const string VeiledFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float greyscale;
        uniform vec4 veil; // rgb: colour added; a: share of the colour kept
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 colour = mix(texel.rgb, vec3(dot(texel.rgb, vec3(0.299, 0.587, 0.114))), greyscale);
            finalColor = vec4(colour * veil.a + veil.rgb, texel.a);
        }
        """;

    private readonly GpuTextures textures = new();
    private readonly WindowPresenter presenter;
    private readonly FramePacer pacer = new();
    private readonly Shader greyscale;
    private readonly Shader veiled;
    private readonly int veiledGreyscale, veiledVeil;
    private readonly FrameVeils veils = new();
    private (int Width, int Height) backBufferSize = (-1, -1);
    private Func<bool>? exposures;
    private readonly List<Rect>[] stripsAt = Enumerable.Range(0, CoverDepth).Select(_ => new List<Rect>()).ToArray();
    private Texture? lastFrame;
    private int framesSinceSweep;
    private readonly FrameDamage damage = new();
    private FrameTarget? frame;
    private bool frameMade;
    private int multisampling;

    internal RaylibRenderer()
    {
        presenter = WindowPresenter.ForCurrentContext();
        greyscale = Raylib.LoadShaderFromMemory(null, GreyscaleFragmentShader);
        if (greyscale.Id == Rlgl.GetShaderIdDefault())
            Core.Log.Error("The greyscale shader did not compile; greyscale quads are drawn in colour.");
        veiled = Raylib.LoadShaderFromMemory(null, VeiledFragmentShader);
        veiledGreyscale = Raylib.GetShaderLocation(veiled, "greyscale");
        veiledVeil = Raylib.GetShaderLocation(veiled, "veil");
        if (!CanFoldVeils) Core.Log.Error("The veil shader did not compile; see-through layers are drawn as layers.");
    }

    private bool CanFoldVeils => veiled.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Keeps a copy of each frame for <see cref="SaveScreenshot"/>; the next frame is drawn whole.</summary>
    public bool KeepLastFrame
    {
        get => keepLastFrame;
        set
        {
            if (value && !keepLastFrame) damage.Forget();
            keepLastFrame = value;
        }
    }

    private bool keepLastFrame;

    /// <summary>Every frame is drawn and shown whole, as if all of it had changed.</summary>
    internal bool WholeFrames { get; set; }

    /// <summary>Frames per second the renderer keeps to; 0 for no limit.</summary>
    internal int TargetFps
    {
        get => pacer.TargetFps;
        set => pacer.TargetFps = Math.Max(0, value);
    }

    /// <summary>Only the changed part of a frame is put on screen, and nothing when nothing changed.</summary>
    internal bool ShowsChangedPartOnly => presenter.KeepsBackBuffer;

    /// <summary>
    /// Tells, once a frame, whether the window lost what it showed (another window lay over it), so the
    /// whole frame is shown again. Without it every frame is shown whole.
    /// </summary>
    internal void WatchExposures(Func<bool> takeExposed) => exposures = takeExposed;

    /// <summary>Samples per pixel the frames are drawn with; 0 (or 1) draws without multisampling.</summary>
    public int Multisampling
    {
        get => multisampling;
        set
        {
            var samples = value > 1 ? value : 0;
            if (samples == multisampling && frameMade) return;
            MakeFrame(samples);
        }
    }

    /// <summary>The part of the last frame that was drawn anew (screen pixels, y down); null when it was kept whole.</summary>
    internal Rect? LastDrawn { get; private set; }

    /// <summary>GPU copies alive now.</summary>
    public int UploadedTextureCount => textures.Count;

    /// <summary>Whether <paramref name="gpuCopy"/> (a texture's <c>GpuCopy</c>) is still alive on the GPU.</summary>
    internal bool Holds(object? gpuCopy) => textures.Holds(gpuCopy);

    public void Render(DrawList list, Color background)
    {
        textures.FreeReleased();
        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            textures.Sweep();
        }
        if (!frameMade) MakeFrame(multisampling);
        Raylib.BeginDrawing();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (!BeginFrame(width, height) || WholeFrames) damage.Forget();
        LastDrawn = damage.Next(list, background, width, height);
        if (LastDrawn is { } changed)
        {
            // Mirrored quads turn their back to the viewer; they must still show.
            Rlgl.DisableBackfaceCulling();
            DrawUncovered(list, changed, background, 0, 0);
            Rlgl.EnableBackfaceCulling();
        }
        damage.Drawn(list);
        Rlgl.DisableScissorTest();
        Present(LastDrawn, WindowExposed(), width, height);
        pacer.Wait();
        Raylib.PollInputEvents();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.SetContentScale(Raylib.GetWindowScaleDPI().X);
    }

    /// <summary>
    /// Draws from here on go where the frame is kept: straight into the window's back buffer where it
    /// keeps its frame and no samples are wanted, else into the frame buffer. False when what is kept
    /// there is not the last frame (new, resized, or nothing kept at all).
    /// </summary>
    private bool BeginFrame(int width, int height)
    {
        if (frame == null) return presenter.KeepsBackBuffer && KeepBackBufferSize(width, height);
        return frame.Begin(width, height, out var fresh) && !fresh;
    }

    private bool KeepBackBufferSize(int width, int height)
    {
        var same = backBufferSize == (width, height);
        backBufferSize = (width, height);
        return same;
    }

    /// <summary>
    /// Shows the frame: the part drawn anew, or all of it when the window lost its pixels on screen;
    /// nothing when nothing changed. Without a back buffer that keeps its frame, the whole frame is
    /// copied onto it and the buffers are swapped.
    /// </summary>
    private void Present(Rect? drawn, bool exposed, int width, int height)
    {
        var whole = new Rect(0, 0, width, height);
        if (presenter.KeepsBackBuffer)
        {
            if (frame != null && drawn is { } area) frame.End(area);
            else frame?.Leave();
            if (KeepLastFrame && drawn != null) lastFrame = ReadFramebuffer(lastFrame);
            Rlgl.DrawRenderBatchActive();
            if ((exposed ? whole : drawn) is { } shown) presenter.Show(shown, height);
            return;
        }
        if (drawn == null && !exposed)
        {
            frame?.Leave();
            return;
        }
        frame?.End();
        if (KeepLastFrame) lastFrame = ReadFramebuffer(lastFrame);
        Rlgl.DrawRenderBatchActive();
        presenter.Swap();
    }

    /// <summary>Whether the window lost what it showed on screen since the last frame; always so when no one can tell.</summary>
    private bool WindowExposed() => exposures?.Invoke() ?? true;

    public void SaveScreenshot(string path)
    {
        if (lastFrame == null)
            throw new InvalidOperationException("No frame to save: turn KeepLastFrame on before the frame is drawn.");
        ImageEncoder.SavePng(lastFrame, path);
    }

    public void Dispose()
    {
        frame?.Dispose();
        textures.Dispose();
        if (greyscale.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(greyscale);
        if (CanFoldVeils) Raylib.UnloadShader(veiled);
    }

    /// <summary>
    /// Where frames are kept, with these samples: the window's own back buffer when it keeps its frame
    /// and no samples are wanted, else a frame buffer; without either (the driver refused) every frame
    /// is drawn whole onto the window.
    /// </summary>
    private void MakeFrame(int samples)
    {
        frame?.Dispose();
        frame = null;
        if (samples > 0 || !presenter.KeepsBackBuffer)
        {
            frame = FrameTarget.Make(samples, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (frame == null && samples > 0 && !presenter.KeepsBackBuffer) frame = FrameTarget.Make(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        multisampling = frame?.Samples ?? 0;
        backBufferSize = (-1, -1);
        frameMade = true;
        damage.Forget();
    }

    /// <summary>
    /// Draws <paramref name="area"/> again from quad <paramref name="first"/> on, leaving out what an
    /// opaque quad hides (<see cref="FrameCover"/>): the part it covers is drawn from it on, and the
    /// strips around that the same way, down to <see cref="CoverDepth"/> covers inside one another.
    /// </summary>
    private void DrawUncovered(DrawList list, Rect area, Color background, int first, int depth)
    {
        if (depth < CoverDepth && FrameCover.Find(list, area, first) is { Saving: >= MinCoverSaving } cover)
        {
            var strips = stripsAt[depth];
            FrameCover.Around(area, cover.Covered, strips);
            foreach (var strip in strips) DrawUncovered(list, strip, background, first, depth + 1);
            DrawUncovered(list, cover.Covered, background, cover.Quad, depth + 1);
        }
        else DrawArea(list, area, background, first);
    }

    /// <summary>
    /// Draws <paramref name="area"/> again from quad <paramref name="first"/> on: from the background
    /// up when that is the first quad, else over nothing (that quad hides all before it there).
    /// </summary>
    private void DrawArea(DrawList list, Rect area, Color background, int first)
    {
        ApplyScissor(area);
        veils.Find(list, area, CanFoldVeils ? first : list.Quads.Count);
        if (first == 0) Raylib.ClearBackground(ToRaylib(veils.OverBackground.Over(background)));
        DrawQuads(list, area, first);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The quads from <paramref name="first"/> on that reach into <paramref name="area"/>, each cut to its clip within the area.</summary>
    private void DrawQuads(DrawList list, Rect area, int first)
    {
        var clip = 0;
        var shading = Shading.Normal;
        var seenThrough = Veil.None;
        var blending = true;
        var quads = list.Quads;
        for (var i = first; i < quads.Count; i++) // indexing: foreach over the interface would allocate every frame
        {
            var quad = quads[i];
            if (!Reaches(quad, area) || !veils.Under(i, out var veil)) continue;
            if (quad.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                ApplyScissor(list.Clips[quad.Clip].Intersect(area));
                clip = quad.Clip;
            }
            if (quad.Shading != shading || veil != seenThrough)
            {
                Shade(quad.Shading, veil);
                shading = quad.Shading;
                seenThrough = veil;
            }
            // An opaque quad replaces what lies under it: blending it would only read the pixels and mix in nothing.
            var opaque = quad.IsOpaque;
            if (opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blending = !opaque;
            }
            var id = textures.Prepare(quad.Texture);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            var (r, g, b, a) = quad.Tint.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            // rlgl's winding: top-left, bottom-left, bottom-right, top-right.
            Rlgl.TexCoord2f(quad.UvTopLeft.X, quad.UvTopLeft.Y);
            Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
            Rlgl.TexCoord2f(quad.UvTopLeft.X, quad.UvBottomRight.Y);
            Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
            Rlgl.TexCoord2f(quad.UvBottomRight.X, quad.UvBottomRight.Y);
            Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
            Rlgl.TexCoord2f(quad.UvBottomRight.X, quad.UvTopLeft.Y);
            Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
            Rlgl.End();
        }
        if (shading != Shading.Normal || seenThrough != Veil.None) Raylib.EndShaderMode();
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>The shader for the quads that follow: greyscale or not, seen through <paramref name="veil"/>.</summary>
    private void Shade(Shading shading, Veil veil)
    {
        if (veil == Veil.None)
        {
            if (shading == Shading.Greyscale) Raylib.BeginShaderMode(greyscale);
            else Raylib.EndShaderMode();
            return;
        }
        // The uniforms change between batches of the same shader: what is batched so far goes first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(veiled);
        Raylib.SetShaderValue(veiled, veiledGreyscale, shading == Shading.Greyscale ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(veiled, veiledVeil, new System.Numerics.Vector4(veil.Add, veil.Keep), ShaderUniformDataType.Vec4);
    }

    private static bool Reaches(in DrawQuad q, Rect area)
    {
        var bounds = q.Bounds;
        return bounds.XMax >= area.XMin && bounds.XMin <= area.XMax && bounds.YMax >= area.YMin && bounds.YMin <= area.YMax;
    }

    /// <summary>Scissor to a rectangle in screen pixels (y down); GL counts from the bottom row.</summary>
    private static void ApplyScissor(Rect rect)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var left = Pixel(rect.XMin, width);
        var right = Pixel(rect.XMax, width);
        var top = Pixel(rect.YMin, height);
        var bottom = Pixel(rect.YMax, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, height - bottom, right - left, bottom - top);
    }

    private static int Pixel(float coordinate, int limit) => (int)Math.Clamp(MathF.Round(coordinate), 0, limit);

    /// <summary>The frame as drawn so far, top row first, into <paramref name="reuse"/> when the size still fits.</summary>
    private static Texture ReadFramebuffer(Texture? reuse)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var frame = reuse != null && reuse.Width == width && reuse.Height == height ? reuse : new Texture(width, height, name: "frame");
            new ReadOnlySpan<byte>(pixels, width * height * 4).CopyTo(frame.Pixels);
            frame.Apply();
            return frame;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
