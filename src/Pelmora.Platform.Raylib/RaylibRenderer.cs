using System.Numerics;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Texture2D = Pelmora.Platform.Rendering.Texture2D;

namespace Pelmora.Platform.Raylib;

/// <summary>
/// Draws the platform's draw calls with Raylib. Textures are uploaded on first use and again when they change;
/// the upload of a texture the garbage collector has taken is unloaded at the start of the next frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int Triangles = 0x0004;
    private readonly RaylibTextEngine text;
    private readonly Stack<Rect> clips = new();
    private readonly Stack<RenderTexture> targets = new();
    private readonly Dictionary<RenderTexture, Raylib_cs.RenderTexture2D> renderTargets = new(ReferenceEqualityComparer.Instance);
    private readonly NativeCopies<Texture2D, Raylib_cs.Texture2D> uploaded = new(RL.UnloadTexture);

    public RaylibRenderer(RaylibTextEngine text) => this.text = text;

    /// <summary>The text engine that draws this renderer's text runs.</summary>
    public RaylibTextEngine Text => text;

    public int Width => targets.Count > 0 ? targets.Peek().Width : RL.GetScreenWidth();
    public int Height => targets.Count > 0 ? targets.Peek().Height : RL.GetScreenHeight();

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Raylib_cs.Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void BeginFrame(Color clear)
    {
        clips.Clear();
        wantedScissor = null;
        ApplyScissor();
        uploaded.ReleaseCollected();
        RL.ClearBackground(ToRaylib(clear));
    }

    public void EndFrame()
    {
        while (clips.Count > 0) PopClip();
        ApplyScissor();
    }

    private Raylib_cs.Texture2D Native(Texture2D t)
    {
        if (t is RenderTexture rt && renderTargets.TryGetValue(rt, out var target)) return target.Texture;
        if (t.NativeHandle is Raylib_cs.Texture2D existing && t.NativeVersion == t.Version && existing.Width == t.Width && existing.Height == t.Height)
            return existing;
        // Draws queued before the change sampled the texture as it was: draw them before it is replaced.
        if (t.NativeHandle is Raylib_cs.Texture2D) Rlgl.DrawRenderBatchActive();
        fixed (byte* p = t.Pixels)
        {
            if (t.NativeHandle is Raylib_cs.Texture2D old && old.Width == t.Width && old.Height == t.Height)
            {
                RL.UpdateTexture(old, p);
                t.NativeVersion = t.Version;
                return old;
            }
            var id = Rlgl.LoadTexture(p, t.Width, t.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            t.NativeHandle = tex;
            t.NativeVersion = t.Version;
            // Replacing an upload of another size unloads the old one.
            uploaded.Set(t, tex);
            return tex;
        }
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint)
    {
        var src = source;
        // Render textures are stored upside down.
        if (texture is RenderTexture) src = new Rect(src.X, texture.Height - src.Y, src.Width, -src.Height);
        ApplyScissor();
        RL.DrawTexturePro(Native(texture), R(src), R(dest), origin, rotation, ToRaylib(tint));
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        if (vertices.Length < 3) return;
        ApplyScissor();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Untextured fans sample the 1×1 white default texture (the shapes texture may be a corner of the font atlas).
        var id = texture is null ? Rlgl.GetTextureIdDefault() : Native(texture).Id;
        // Begin with a mode other than the batch's resets its texture to the default one, so the texture is set after it.
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(id);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var v = vertices[i + k];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                if (texture is null) Rlgl.TexCoord2f(0.5f, 0.5f);
                else Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawRectangle(Rect dest, Vector2 origin, float rotation, Color color)
    {
        ApplyScissor();
        RL.DrawRectanglePro(R(dest), origin, rotation, ToRaylib(color));
    }

    public void DrawRoundedRectangle(Rect dest, float radius, Color color)
    {
        ApplyScissor();
        var shortSide = MathF.Max(1f, MathF.Min(dest.Width, dest.Height));
        RL.DrawRectangleRounded(R(dest), Math.Clamp(radius * 2f / shortSide, 0f, 1f), 8, ToRaylib(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        ApplyScissor();
        RL.DrawCircleV(center, radius, ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ApplyScissor();
        RL.DrawLineEx(from, to, thickness, ToRaylib(color));
    }

    public void DrawText(in TextRun run)
    {
        ApplyScissor();
        text.Draw(run, this);
    }

    public void PushClip(Rect rect)
    {
        var r = clips.Count == 0 ? rect : clips.Peek().Intersect(rect);
        clips.Push(r);
        wantedScissor = Pixels(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        wantedScissor = clips.Count == 0 ? null : Pixels(clips.Peek());
    }

    // Changing the scissor draws what the batch holds, so it is changed only when a draw needs another one:
    // sibling views that clip to the same rectangle, and clips that draw nothing, cost no extra draw call.
    private (int X, int Y, int Width, int Height)? wantedScissor;
    private (int X, int Y, int Width, int Height)? appliedScissor;

    private static (int, int, int, int) Pixels(Rect r) =>
        ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void ApplyScissor()
    {
        if (wantedScissor == appliedScissor) return;
        if (wantedScissor is { } s) RL.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
        else RL.EndScissorMode();
        appliedScissor = wantedScissor;
    }

    public void BeginRenderTarget(RenderTexture target)
    {
        ApplyScissor();
        if (!renderTargets.TryGetValue(target, out var rt))
        {
            rt = RL.LoadRenderTexture(target.Width, target.Height);
            renderTargets[target] = rt;
        }
        targets.Push(target);
        RL.BeginTextureMode(rt);
    }

    public void EndRenderTarget()
    {
        if (targets.Count == 0) return;
        ApplyScissor();
        targets.Pop();
        RL.EndTextureMode();
        if (targets.Count > 0) RL.BeginTextureMode(renderTargets[targets.Peek()]);
    }

    public Texture2D? CaptureScreen()
    {
        ApplyScissor();
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var colors = RL.LoadImageColors(image);
            try
            {
                var w = image.Width;
                var h = image.Height;
                var bytes = new byte[w * h * 4];
                for (var i = 0; i < w * h; i++)
                {
                    var c = colors[i];
                    bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = 255;
                }
                return Texture2D.FromRgba(w, h, bytes);
            }
            finally { RL.UnloadImageColors(colors); }
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        uploaded.ReleaseAll();
        foreach (var rt in renderTargets.Values) RL.UnloadRenderTexture(rt);
        renderTargets.Clear();
    }
}
